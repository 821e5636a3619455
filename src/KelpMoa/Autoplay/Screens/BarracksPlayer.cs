/*
 * Plays the barracks dialog one step per call, using LastDialog to avoid deploying twice running
 * in the same dialog. Once that tap is spent or not possible, it goes for the close button.
 */
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;

namespace KelpMoa.Autoplay.Screens;

/// <summary>The barracks: automatic deployment while there is room and a soldier waiting, then close (which sends the formation).</summary>
public sealed class BarracksPlayer : IScreenPlayer
{
    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.TopDialog is not BingyingDlg barracks) return null;
        var player = PlayerData.Instance;
        // Note must stay last: it records the dialog as a side effect, so a failed earlier check
        // leaves the deployment available to a later call.
        if (player.IsHasSoldierNoReady() && barracks.curShangzhenNum < player.mCurCanShangzhenNum
            && barracks.oneKeyReadyBtn is { } deploy && screen.CanTap(deploy.GameObject) && _deployed.Note(barracks))
        {
            return new TapStep(deploy.GameObject, "deploy automatically");
        }
        return barracks.closeBtn is { } close && screen.CanTap(close.GameObject)
            ? new TapStep(close.GameObject, "close the barracks")
            : new WaitStep(0.3f, "wait for the barracks");
    }

    private readonly LastDialog<BingyingDlg> _deployed = new();
}
