using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Reconnect;
using KelpMoa.Client.Town;

namespace KelpMoa.Autoplay;

/// <summary>
/// Notices when nothing moves any more: no new screen or dialog, no counter change and no message sent
/// for <see cref="Limit"/> seconds of game time. The bot's own taps do not count as progress, so tapping a
/// dead button forever is caught too. A loop that keeps talking to the server without getting anywhere
/// is caught by a longer limit on one screen and layer. Waiting for the server to come back is not play:
/// neither limit runs meanwhile (a reconnect, or the login screen unable to connect), but waiting that
/// never ends, a connection lost again and again, or answers left unanswered again and again with nothing
/// gained in between, is stuck too.
/// </summary>
public sealed class ProgressWatch(double limit = 120)
{
    /// <summary>Wall seconds one reconnect may take: far beyond any outage an operator's restart causes.</summary>
    public const double ReconnectLimit = 90;

    /// <summary>Losses the game caused itself (not the chaos), one after another with no counter moving, that make a loop.</summary>
    public const int LossLoop = 5;

    /// <summary>Answers the headless loop gave up waiting for, one after another with no counter moving, that make a loop.</summary>
    public const int UnansweredLoop = 3;

    private (object? Layer, int Stage, int Index) _place;
    private double _placeSince;
    private (object? Layer, object? Dialog, int Dialogs, int Gold, int Morale, int Dice, int Layer2, int Soldiers, long Sent) _last;
    private double _lastChange;
    private double _lastNow;
    private long? _reconnectingSince;
    private (int Gold, int Morale, int Dice, int Stage, int Layer, int Soldiers) _counters;
    private int _unexplainedLosses;
    private int _givenUp;
    private string? _loop;

    /// <summary>Game seconds one screen may stay on one layer, however busy it looks.</summary>
    public double PlaceLimit => limit * 5;

    public double Limit => limit;

    /// <summary>Why the watch calls it stuck, in game seconds.</summary>
    public string Reason(double now) =>
        _loop ?? (now - _lastChange > limit
            ? $"nothing changed for {now - _lastChange:0} s of game time"
            : $"one screen stayed on one layer for {now - _placeSince:0} s of game time");

    /// <summary>Takes this frame's state; true when it has stood still for longer than the limit.</summary>
    /// <param name="lossesCaused">Connection losses an outside hand caused so far (the chaos mode), which are no fault of the game.</param>
    public bool IsStuck(ScreenView screen, int lossesCaused = 0)
    {
        var passed = screen.Now - _lastNow;
        _lastNow = screen.Now;
        if (Main.mNetMgr?.GetComponent<ReconnectMgr>() is { } reconnect && (_loop = LoopSeen(reconnect, lossesCaused)) is not null) return true;
        if (WaitsForTheServer(screen) is { } waiting)
        {
            _lastChange += passed;
            _placeSince += passed;
            _reconnectingSince ??= TimeProvider.System.GetTimestamp();
            if (TimeProvider.System.GetElapsedTime(_reconnectingSince.Value).TotalSeconds <= ReconnectLimit) return false;
            _loop = $"still {waiting} after {ReconnectLimit:0} s of wall time";
            return true;
        }
        _reconnectingSince = null;

        var player = PlayerData.Instance;
        var layer = screen.Layer;
        var state = (layer as object, screen.TopDialog as object, layer?.dlgMgr.Count ?? 0, player.basicInfo.money, player.mShiqi,
            player.mCurYaokongNum, player.curCengInd, player.mSoldierInfos.Count, Main.mNetMgr?.Trail.SentCount ?? 0);
        if (!state.Equals(_last))
        {
            _last = state;
            _lastChange = screen.Now;
        }
        var place = (layer as object, player.curGateID, player.curCengInd);
        if (!place.Equals(_place))
        {
            _place = place;
            _placeSince = screen.Now;
        }
        return screen.Now - _lastChange > limit || screen.Now - _placeSince > PlaceLimit;
    }

    /// <summary>
    /// What the game waits for while the server is away, or null: a reconnect, or the login screen without a
    /// connection (a server killed before the first login refuses every tap on 开始游戏 until it is back).
    /// </summary>
    private static string? WaitsForTheServer(ScreenView screen) =>
        Main.mNetMgr?.GetComponent<ReconnectMgr>() is { IsReconnecting: true } ? "reconnecting"
        : screen.Layer is LoginUILayer && Main.mNetMgr is { net.IsConnected: false } ? "failing to connect from the login screen"
        : null;

    /// <summary>
    /// The game's own losses and the answers given up since the role's counters last moved: a loop once there
    /// are <see cref="LossLoop"/> or <see cref="UnansweredLoop"/>. Waiting for an answer stands game time still,
    /// so a server that never answers is seen here, on wall time, and not by the game-time limits.
    /// </summary>
    private string? LoopSeen(ReconnectMgr reconnect, int lossesCaused)
    {
        var player = PlayerData.Instance;
        var counters = (player.basicInfo.money, player.mShiqi, player.mCurYaokongNum, player.curGateID, player.curCengInd, player.mSoldierInfos.Count);
        var unexplained = reconnect.mLosses - lossesCaused;
        var givenUp = Main.mNetMgr.net.AnswersGivenUp;
        if (!counters.Equals(_counters))
        {
            _counters = counters;
            _unexplainedLosses = unexplained;
            _givenUp = givenUp;
        }
        return unexplained - _unexplainedLosses >= LossLoop
            ? $"the connection was lost {unexplained - _unexplainedLosses} times by the game itself with nothing gained in between"
            : givenUp - _givenUp >= UnansweredLoop
            ? $"the server left {givenUp - _givenUp} answers unanswered with nothing gained in between"
            : null;
    }
}
