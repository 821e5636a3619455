using System.Numerics;
using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// The map's own dialogs: the face chooser of the remote-control die, value rewards, throw events, the
/// soldier-gained dialog and the stage end. Any other dialog with a close button is closed.
/// </summary>
public sealed class MapDialogPlayer : IScreenPlayer
{
    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.Layer is not MaoxianUIContr map || screen.TopDialog is not { } dialog) return null;
        return dialog switch
        {
            ShaiziSelectDlg chooser => ChooseFace(screen, map, chooser, context.Policy),
            GetMoneyEventDlg reward => reward.IsCloseInClick ? TapOutside(screen, reward, "collect the reward") : new WaitStep(0.3f, "watch the reward"),
            RandomShaiziEventDlg throwEvent => ThrowFor(screen, map, throwEvent, context.Policy),
            GameResetDlg end => EndRun(screen, end, context),
            _ => null,
        };
    }

    private static BotStep ChooseFace(ScreenView screen, MaoxianUIContr map, ShaiziSelectDlg chooser, IAutoplayPolicy policy)
    {
        // While a throw event holds the dice, the face goes to it rather than to the layer's cells.
        var choices = map.mEventDlg is RandomShaiziEventDlg ? ThrowEventFaces(map) : MapPlayer.FaceChoices(map);
        if (choices.Count == 0) return TapOutside(screen, chooser, "close the face choice");
        var face = policy.Pick(choices);
        return ScreenView.Child(chooser, "dian" + face) is { } point
            ? new TapStep(point, "choose face " + face)
            : TapOutside(screen, chooser, "close the face choice");
    }

    private static List<Choice<int>> ThrowEventFaces(MaoxianUIContr map) =>
        map.mEventDlg is RandomShaiziEventDlg { mDigeConf: { } cell }
            ? Enumerable.Range(1, 6).Select(face => new Choice<int>(face, cell.vals.Count == 0 ? 0 : cell.GetValByPoint(face))).ToList()
            : [];

    private static BotStep ThrowFor(ScreenView screen, MaoxianUIContr map, RandomShaiziEventDlg dialog, IAutoplayPolicy policy)
    {
        if (dialog.okBtn is { } collect && screen.CanTap(collect.GameObject)) return new TapStep(collect.GameObject, "collect the throw's value");
        if (map.yaokongShaiziBtn is { } remote && screen.CanTap(remote.GameObject) && Client.Player.PlayerData.Instance.mCurYaokongNum > 0
            && policy.Take(ThrowEventFaces(map).Select(c => c.Score).DefaultIfEmpty().Max() - ThrowEventFaces(map).Select(c => c.Score).DefaultIfEmpty().Average()))
            return new TapStep(remote.GameObject, "steer the throw event");
        return ThrowOnMap(screen, map, "throw for the event");
    }

    /// <summary>The map's roll button, which an open dialog that waits for a throw lets through.</summary>
    public static BotStep ThrowOnMap(ScreenView screen, MaoxianUIContr map, string why) =>
        map.normBtn is { } roll && screen.CanTap(roll.GameObject) ? new TapStep(roll.GameObject, why) : new WaitStep(0.3f, "wait to " + why);

    private static BotStep EndRun(ScreenView screen, GameResetDlg end, BotContext context)
    {
        context.Runs.NoteResult(end.mExitFlag switch
        {
            GameResetDlg.ExitWon => "won",
            GameResetDlg.ExitFailed => "lost",
            _ => "left",
        });
        if (end.timeoutPanel is { ActiveSelf: true } && ScreenView.Child(end, "wangluo/denglu") is { } login && screen.CanTap(login))
            return new TapStep(login, "log in again after the stage end went unanswered");
        return end.closeBtn is { } collect && screen.CanTap(collect.GameObject)
            ? new TapStep(collect.GameObject, "collect the stage's pay")
            : new WaitStep(0.5f, "wait for the way back to town");
    }

    /// <summary>Closes a dialog by its close button, or by a tap beside it when it closes that way.</summary>
    public static BotStep Close(ScreenView screen, BaseDialog dialog)
    {
        foreach (var name in new[] { "guanbi", "queding", "close" })
            if (ScreenView.Child(dialog, name) is { } close && screen.CanTap(close)) return new TapStep(close, "close " + dialog.GetType().Name);
        return dialog.IsCloseInClick ? TapOutside(screen, dialog, "close " + dialog.GetType().Name) : new WaitStep(0.3f, "wait for " + dialog.GetType().Name);
    }

    /// <summary>A tap on the dialog's blocker just inside the top edge of the screen, outside the dialog itself.</summary>
    public static BotStep TapOutside(ScreenView screen, BaseDialog dialog, string why)
    {
        if (dialog.mBackgroudPanel is not { } blocker) return new WaitStep(0.3f, why + " (no blocker)");
        var point = new Vector2(screen.World.App.ScreenWidth / 2f, screen.World.App.ScreenHeight - 12);
        return new TapStep(blocker, why, point);
    }
}
