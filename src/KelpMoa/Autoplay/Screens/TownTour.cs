using KelpMoa.Client.Town;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// The chaos mode's look round the town before each run: up to three of the pages and dialogs the chores
/// leave shut (ranking, genealogy, history, settings, tasks, training, equipment), drawn from a stream of
/// its own, so that interruptions meet them too. The town player closes each dialog and goes back to the
/// stage card as it always does.
/// </summary>
public sealed class TownTour(Random random)
{
    public const int MostSights = 3;

    /// <summary>The buttons under the town's panel; the ranking's sits on the stage card.</summary>
    private static readonly string[] _sights = ["rongqi/GateSelectPage/paihuang", "zupu", "zhanji", "zheshi", "renwu", "xuanlian", "zhuangbei"];

    private int _visit = -1;
    private int _left;

    public BotStep? Next(ScreenView screen, MainUIContr town, BotContext context)
    {
        if (_visit != context.Runs.Finished.Count)
        {
            _visit = context.Runs.Finished.Count;
            _left = random.Next(MostSights + 1);
        }
        for (; _left > 0; _left--)
        {
            // A sight not on show now (the ranking behind another tab) is passed over.
            var sight = _sights[random.Next(_sights.Length)];
            if (ScreenView.Child(town, sight) is { } button && screen.CanTap(button))
            {
                _left--;
                return new TapStep(button, "look at " + sight);
            }
        }
        return null;
    }
}
