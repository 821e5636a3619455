using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.Autoplay;

/// <summary>
/// Follows the runs: one starts when the map first shows after town, and ends when the town shows again.
/// Figures come from the role's state as the client shows it.
/// </summary>
public sealed class RunTracker
{
    private readonly List<RunRecord> _finished = [];
    private RunRecord? _current;
    private int _recordAtStart;
    private double _gameStart;
    private long _realStart;

    // Once the stage end shows, what the map draws on its way out is not the run's any more.
    private bool _resultNoted;

    public IReadOnlyList<RunRecord> Finished => _finished;

    public RunRecord? Current => _current;

    /// <summary>Called on every frame the map shows.</summary>
    public void NoteMap(ScreenView screen)
    {
        var player = PlayerData.Instance;
        if (_current is null)
        {
            var stage = Main.mConfig.getGateConfig(player.curGateID);
            _current = new RunRecord
            {
                Run = _finished.Count + 1,
                Stage = player.curGateID,
                LayerCount = stage?.cengNum ?? 0,
                GoldBefore = (int)player.basicInfo.money,
                TrainingCost = Screens.TrainingChore.NextCost(),
            };
            _recordAtStart = player.gateRecode;
            _resultNoted = false;
            _gameStart = screen.Now;
            _realStart = TimeProvider.System.GetTimestamp();
        }
        _current.LayersReached = Math.Max(_current.LayersReached, player.curCengInd + 1);
        if (!_resultNoted) _current.MoraleAtEnd = player.mShiqi;
    }

    public void NoteCell(int cellKind) => _current?.CellKinds.Add(cellKind);

    public void NoteFight(bool won)
    {
        if (_current is null) return;
        if (won) _current.FightsWon++;
        else _current.FightsLost++;
    }

    /// <summary>How the run ended, when a screen says so (the stage-end dialog); the morale is the run's last from here.</summary>
    public void NoteResult(string result)
    {
        if (_current is null) return;
        _current.Result = result;
        if (!_resultNoted) _current.MoraleAtEnd = PlayerData.Instance.mShiqi;
        _resultNoted = true;
    }

    /// <summary>Called on every frame the town shows: closes the run in progress.</summary>
    public void NoteTown(ScreenView screen)
    {
        if (_current is not { } run) return;
        var player = PlayerData.Instance;
        run.GoldAfter = (int)player.basicInfo.money;
        if (player.gateRecode > _recordAtStart) run.Result = "won";
        run.GameSeconds = screen.Now - _gameStart;
        run.RealSeconds = TimeProvider.System.GetElapsedTime(_realStart).TotalSeconds;
        run.HeapMiB = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
        run.WorkingSetMiB = Environment.WorkingSet / (1024.0 * 1024);
        run.CommittedMiB = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024);
        _finished.Add(run);
        _current = null;
    }
}
