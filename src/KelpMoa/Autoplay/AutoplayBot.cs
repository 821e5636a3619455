using KelpMoa.Autoplay.Screens;
using KelpMoa.Engine;

namespace KelpMoa.Autoplay;

/// <summary>How an autoplay session ended.</summary>
public enum AutoplayOutcome
{
    Playing,
    Finished,
    Stuck,
    Faulted,
}

/// <summary>
/// The player's hand and eyes: each frame it looks at the screen, asks the screen players what to do and
/// plays that through the input as taps and drags, then waits a moment as a person would. It never calls
/// a screen or sends a message itself.
/// </summary>
public sealed class AutoplayBot : Component
{
    private readonly FingerPlayer _finger = new();
    private ScreenView _screen = null!;
    private ProgressWatch _progress = null!;
    private FaultWatch _faults = null!;
    private IReadOnlyList<IScreenPlayer> _players = [];
    private double _nextLook;
    private readonly Screens.LastDialog<Client.Adventure.Events.EventDlgBase> _lastEvent = new();

    public BotContext Context { get; private set; } = null!;

    /// <summary>The chaos mode's hand that breaks the connection, or null for a quiet session.</summary>
    public Chaos.ChaosMonkey? Chaos { get; set; }

    /// <summary>Game time between a step and the next look: short headless, a person's pace in the window.</summary>
    public float Pause { get; set; } = 0.25f;

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>What went wrong, for a stuck or faulted session.</summary>
    public string Report { get; private set; } = "";

    /// <summary>Where every step is written as it is taken (--trace), or null.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>The last steps taken, newest last, for the stuck report.</summary>
    public Queue<string> RecentSteps { get; } = new();

    public static AutoplayBot Attach(World world, BotContext context, IReadOnlyList<IScreenPlayer> players, double stuckSeconds)
    {
        world.MakeCurrent();
        var bot = new GameObject("Autoplay").AddComponent<AutoplayBot>();
        bot.Context = context;
        bot._players = players;
        bot._screen = new ScreenView(world);
        bot._progress = new ProgressWatch(stuckSeconds);
        bot._faults = new FaultWatch(world);
        return bot;
    }

    protected override void Update()
    {
        if (Outcome != AutoplayOutcome.Playing) return;
        if (_faults.Fault is { } fault)
        {
            End(AutoplayOutcome.Faulted, "autoplay: game code failed: " + fault);
            return;
        }
        if (_progress.IsStuck(_screen, Chaos?.LossesCaused ?? 0))
        {
            Chaos?.Tally.StuckNow();
            End(AutoplayOutcome.Stuck, StuckReport.Describe(_screen, _progress.Reason(_screen.Now))
                + "last steps: " + string.Join(" | ", RecentSteps));
            return;
        }
        if (_finger.Busy)
        {
            _finger.Step(GameObject.World!);
            return;
        }
        if (_screen.Now < _nextLook) return;
        if (Reconnecting)
        {
            // A player waits behind the overlay; taps would only meet it.
            _nextLook = _screen.Now + Pause;
            return;
        }
        if (Context.AllRunsPlayed && _screen.Layer is Client.Town.MainUIContr { dlgMgr.Count: 0 })
        {
            End(AutoplayOutcome.Finished, "");
            return;
        }
        Act(NextStep());
    }

    protected override void OnDestroy() => _faults?.Dispose();

    private static bool Reconnecting => Client.App.Main.mNetMgr?.GetComponent<Client.Reconnect.ReconnectMgr>() is { IsReconnecting: true };

    private BotStep NextStep()
    {
        // Each event that opens is a cell the run met.
        if (_screen.TopDialog is Client.Adventure.Events.EventDlgBase { mDigeConf: { } cell } opened && _lastEvent.Note(opened))
            Context.Runs.NoteCell(cell.typeID);
        foreach (var player in _players)
            if (player.Next(_screen, Context) is { } step) return step;
        return new WaitStep(0.5f, "nothing to do on " + (_screen.Layer?.GetType().Name ?? "no screen"));
    }

    private void Act(BotStep step)
    {
        var refused = _finger.Start(GameObject.World!, step);
        Remember(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_screen.Now:0.0} s: ")
            + (refused is null ? step.Why : step.Why + " (" + refused + ")"));
        _nextLook = _screen.Now + (step is WaitStep wait ? wait.Seconds : Pause);
    }

    private void Remember(string what)
    {
        if (RecentSteps.Count == 40) RecentSteps.Dequeue();
        Trace?.WriteLine("autoplay: " + what);
        RecentSteps.Enqueue(what);
    }

    private void End(AutoplayOutcome outcome, string report)
    {
        Outcome = outcome;
        Report = report;
        GameObject.World!.App.Quit();
    }
}
