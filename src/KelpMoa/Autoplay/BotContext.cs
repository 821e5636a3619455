using KelpMoa.Autoplay.Policies;

namespace KelpMoa.Autoplay;

/// <summary>What the screen players share: the policy, the seeded draws, and how far the session has come.</summary>
public sealed class BotContext(IAutoplayPolicy policy, Random random, int runs)
{
    public IAutoplayPolicy Policy => policy;

    public Random Random => random;

    public int RunsWanted => runs;

    public RunTracker Runs { get; } = new();

    /// <summary>True once the town chores of this visit (tasks, boxes, training) are done.</summary>
    public bool ChoresDone { get; set; }

    /// <summary>True once the task page was looked at in this town visit, so a badge nothing can clear is not chased.</summary>
    public bool TasksLookedAt { get; set; }

    /// <summary>Skip battles once the battle screen offers it (headless), or watch them to the end (in the window).</summary>
    public bool SkipBattles { get; set; } = true;

    /// <summary>The speed the battles it watches are tapped to; null leaves the stored one.</summary>
    public int? BattleSpeed { get; set; }

    /// <summary>True while something else wants more play after the runs (the chaos mode's interruptions).</summary>
    public Func<bool> PlayOn { get; set; } = () => false;

    /// <summary>The look round the town before each run (the chaos mode), or null to go straight on.</summary>
    public Screens.TownTour? Tour { get; set; }

    /// <summary>The stage to replay from the stage card, or null for the furthest reached.</summary>
    public int? Stage { get; set; }

    public bool AllRunsPlayed => Runs.Finished.Count >= runs && !PlayOn();
}
