using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// The boxes, the gift, the tarot card, the magician and the soldier-gained dialog: pick a soldier where
/// there is a pick (the strongest kind for a sensible player), throw where the box wants a throw, and
/// take the way on.
/// </summary>
public sealed class BoxAndChancePlayer : IScreenPlayer
{
    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.Layer is not MaoxianUIContr map) return null;
        return screen.TopDialog switch
        {
            BigBoxEventDlg box => PickSoldier(screen, box, context.Policy),
            SmallBoxDlg box => box.okBtn is { } ok && screen.CanTap(ok.GameObject)
                ? new TapStep(ok.GameObject, "take the small box's soldier")
                : MapDialogPlayer.ThrowOnMap(screen, map, "throw for the small box"),
            SamllBoxEventDlg gift => Tap(screen, gift.okBtn, "take the gift"),
            RandomEventDlg card => Tap(screen, card.closeBtn, "open the drawn card"),
            MoshushiEventDlg magician => Transform(screen, magician, context.Policy),
            GetSolderDlg gained => Tap(screen, gained.okBtn, "welcome the new soldier"),
            _ => null,
        };
    }

    private static BotStep PickSoldier(ScreenView screen, BigBoxEventDlg box, IAutoplayPolicy policy)
    {
        var choices = new List<Choice<int>>();
        for (var i = 0; i < box.shibingList.Count && i < box.selectBtns.Count; i++)
            if (box.selectBtns[i] is { } pick && screen.CanTap(pick.GameObject))
                choices.Add(new Choice<int>(i, KindScore(box.shibingList[i])));
        if (choices.Count > 0)
        {
            var chosen = policy.Pick(choices);
            return new TapStep(box.selectBtns[chosen]!.GameObject, "pick soldier " + (chosen + 1) + " of the big box");
        }
        return Tap(screen, box.okBtn, "move on from an empty box");
    }

    /// <summary>The magician's pick: the weakest soldier, as it is turned into another kind of its tier anyway.</summary>
    private static BotStep Transform(ScreenView screen, MoshushiEventDlg magician, IAutoplayPolicy policy)
    {
        var roster = Client.Player.PlayerData.Instance.mSoldierInfos;
        var choices = new List<Choice<int>>();
        for (var i = 0; i < magician.selectObjs.Count && i < roster.Count; i++)
            if (magician.selectObjs[i] is { } card && ScreenView.Child(card, "xuankuang") is { } frame && screen.CanTap(frame))
                choices.Add(new Choice<int>(i, -KindScore(roster[i].soldierId)));
        if (choices.Count > 0 && policy.Pick(choices) is var chosen && chosen != magician.curSelectIndex)
            return new TapStep(ScreenView.Child(magician.selectObjs[chosen]!, "xuankuang")!, "choose soldier " + (chosen + 1) + " for the magician");
        return Tap(screen, magician.okBtn, "let the magician work");
    }

    /// <summary>A kind's worth: its tier first, then its combat power.</summary>
    public static double KindScore(int kindID) =>
        Main.mConfig.getShibingConfig(kindID) is { } kind ? kind.mJiecheng * 100000 + kind.GetZhanLi() : 0;

    private static BotStep Tap(ScreenView screen, Engine.UI.Button? button, string why) =>
        button is not null && screen.CanTap(button.GameObject) ? new TapStep(button.GameObject, why) : new WaitStep(0.3f, "wait to " + why);
}
