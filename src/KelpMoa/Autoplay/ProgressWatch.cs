using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.Autoplay;

/// <summary>
/// Notices when nothing moves any more: no new screen or dialog, no counter change and no message sent
/// for <see cref="Limit"/> seconds of game time. The bot's own taps do not count as progress, so tapping a
/// dead button forever is caught too. A loop that keeps talking to the server without getting anywhere
/// is caught by a longer limit on one screen and layer.
/// </summary>
public sealed class ProgressWatch(double limit = 120)
{
    private (object? Layer, int Stage, int Index) _place;
    private double _placeSince;

    /// <summary>Game seconds one screen may stay on one layer, however busy it looks.</summary>
    public double PlaceLimit => limit * 5;

    private (object? Layer, object? Dialog, int Dialogs, int Gold, int Morale, int Dice, int Layer2, int Soldiers, long Sent) _last;
    private double _lastChange;

    public double Limit => limit;

    /// <summary>Why the watch calls it stuck, in game seconds.</summary>
    public string Reason(double now) => now - _lastChange > limit
        ? $"nothing changed for {now - _lastChange:0} s of game time"
        : $"one screen stayed on one layer for {now - _placeSince:0} s of game time";

    /// <summary>Takes this frame's state; true when it has stood still for longer than the limit.</summary>
    public bool IsStuck(ScreenView screen)
    {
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
}
