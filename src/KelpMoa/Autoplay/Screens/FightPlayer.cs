using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// A fight: fills the board by automatic deployment and starts it; on the battle screen it watches, or
/// skips once skipping is offered when the policy says so, at the speed asked for; the result is noted and
/// its dialog closed.
/// </summary>
public sealed class FightPlayer : IScreenPlayer
{
    private readonly LastDialog<ReadyFightEventDlg> _deployed = new();
    private readonly LastDialog<JieSuanDlg> _noted = new();

    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.TopDialog is ReadyFightEventDlg ready) return Prepare(screen, ready);
        if (screen.Layer is not CombatUILayer battle) return null;
        if (screen.TopDialog is JieSuanDlg result)
        {
            if (_noted.Note(result)) context.Runs.NoteFight(result.mWin is { ActiveSelf: true });
            return result.IsCloseInClick ? MapDialogPlayer.TapOutside(screen, result, "close the battle's result") : new WaitStep(0.2f, "read the battle's result");
        }
        if (battle.mTiaoguoBtn is { } skip && screen.CanTap(skip.GameObject) && context.SkipBattles)
            return new TapStep(skip.GameObject, "skip the rest of the battle");
        if (context.BattleSpeed is { } speed && speed != DataSaveMgr.mBattleSpeed && battle.mSpeedBtn is { } faster && screen.CanTap(faster.GameObject))
            return new TapStep(faster.GameObject, "set the battle's speed");
        return new WaitStep(0.5f, "watch the battle");
    }

    private BotStep Prepare(ScreenView screen, ReadyFightEventDlg ready)
    {
        var player = PlayerData.Instance;
        if (!_deployed.Is(ready) && player.IsHasSoldierNoReady() && ready.curShangzhenNum < player.mCurCanShangzhenNum
            && ready.oneKeyReadyBtn is { } deploy && screen.CanTap(deploy.GameObject))
        {
            _deployed.Note(ready);
            return new TapStep(deploy.GameObject, "deploy automatically for the fight");
        }
        return ready.readyFightBtn is { } start && screen.CanTap(start.GameObject)
            ? new TapStep(start.GameObject, "start the fight")
            : new WaitStep(0.3f, "wait for the fight preparation");
    }
}
