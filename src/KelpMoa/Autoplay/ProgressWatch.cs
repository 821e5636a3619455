using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.Autoplay;

/// <summary>
/// Notices when nothing moves any more: no new screen or dialog, no counter change and no message sent
/// for <see cref="Limit"/> seconds of game time. The bot's own taps do not count as progress, so tapping a
/// dead button forever is caught too.
/// </summary>
public sealed class ProgressWatch(double limit = 120)
{
    private (object? Layer, object? Dialog, int Dialogs, int Gold, int Morale, int Dice, int Layer2, int Soldiers, long Sent) _last;
    private double _lastChange;

    public double Limit => limit;

    public double SecondsWithoutProgress(double now) => now - _lastChange;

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
        return screen.Now - _lastChange > limit;
    }
}
