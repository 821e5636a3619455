/*
 * Plays the town screen one step per call: each call looks at the screen afresh and returns the
 * first step that applies, or null when this player has nothing to do there. A dialog on top comes
 * before everything else, then the chores in a fixed order, then the optional tour, and last the
 * stage entry. Progress between calls lives in the shared context's flags and in the training
 * chore, while the other helpers decide from what the screen and player data show now.
 */
using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// Between runs: closes reward dialogs, claims finished tasks and score chests, opens every equipment box
/// (wearing what is better, decomposing the rest), trains a race, then starts the next run from the stage card.
/// </summary>
public sealed class TownPlayer : IScreenPlayer
{
    /// <summary>
    /// Kept for the player's lifetime because it remembers the training request it last sent and
    /// how long it has waited for the answer.
    /// </summary>
    private readonly TrainingChore _training = new();

    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.Layer is not MainUIContr town) return null;
        context.Runs.NoteTown(screen);
        if (screen.TopDialog is { } dialog) return CloseDialog(screen, dialog);
        // Tested after the dialog check, so dialogs left by the last run still get closed.
        if (context.AllRunsPlayed) return null;

        if (!context.ChoresDone)
        {
            if (ClaimTask(screen, town, context) is { } claim) return claim;
            // Reached only when there was nothing to claim or open. Once the task page has been
            // seen the flag stays set, so a marker still showing on the tab cannot draw the bot
            // back to it.
            context.TasksLookedAt = town.mTaskPage is not null || context.TasksLookedAt;
            if (OpenBox(screen, town, context.Policy) is { } box) return box;
            if (_training.Next(screen, town, context.Policy) is { } train) return train;
            // Set only when all three chores return null in the same call; while it stays set,
            // later calls skip straight to the tour and the stage.
            context.ChoresDone = true;
        }
        if (context.Tour?.Next(screen, town, context) is { } sight) return sight;
        return EnterStage(screen, town, context.Stage);
    }

    private static BotStep CloseDialog(ScreenView screen, BaseDialog dialog) =>
        dialog.CloseButton is { } close && screen.CanTap(close)
            ? new TapStep(close, "close " + dialog.GetType().Name)
            : MapDialogPlayer.Close(screen, dialog);

    /// <summary>
    /// Gives one tap per call, tasks before chests and chests in ascending number, and null when
    /// nothing can be claimed.
    /// </summary>
    private static BotStep? ClaimTask(ScreenView screen, MainUIContr town, BotContext context)
    {
        if (town.mTaskPage is not { } tasks)
            return !context.TasksLookedAt && ScreenView.Child(town, "renwu/tishi") is not null && town.mTaskBtn is { } taskTab && screen.CanTap(taskTab.GameObject)
                ? new TapStep(taskTab.GameObject, "open the tasks to claim")
                : null;
        foreach (var item in tasks.GameObject.GetComponentsInChildren<TaskItem>())
            if (ScreenView.Child(item, "xiangxi/lingqu") is { } claim && screen.CanTap(claim)) return new TapStep(claim, "claim a task");
        // An open chest that is reached and not yet claimed shows its second picture.
        for (var chest = 1; chest <= TaskDlg.ChestCount; chest++)
            if (ScreenView.Child(tasks, $"diban/baoxiang{chest}/tu2") is not null && ScreenView.Child(tasks, "diban/baoxiang" + chest) is { } box
                && screen.CanTap(box) && !tasks.bGetAward)
                return new TapStep(box, "claim score chest " + chest);
        return null;
    }

    private static BotStep? OpenBox(ScreenView screen, MainUIContr town, IAutoplayPolicy policy)
    {
        if (town.mEquipPage is not { } page)
            return ScreenView.Child(town, "zhuangbei/tishi") is not null && town.mEquipBtn is { } equipTab && screen.CanTap(equipTab.GameObject)
                ? new TapStep(equipTab.GameObject, "open the equipment page for its boxes")
                : null;
        // Comes before the find panel, which may still be active beneath the question. A destroyed
        // question can leave a non-null reference, hence the IsDestroyed test.
        if (page.mDecomposeQuestion is { IsDestroyed: false, mOkBtn: { } confirm })
            return screen.CanTap(confirm.GameObject) ? new TapStep(confirm.GameObject, "confirm the decompose") : new WaitStep(0.3f, "wait for the question");
        if (page.equipSelectPanel is { ActiveSelf: true })
        {
            // With three rows better and one worse the gain is 2, and the policy decides whether
            // that is worth wearing.
            var wear = policy.Take(Gain(page)) ? page.mEquipBtn : page.mDecomposeBtn;
            return wear is { } button && screen.CanTap(button.GameObject)
                ? new TapStep(button.GameObject, wear == page.mEquipBtn ? "wear the find" : "decompose the find")
                : new WaitStep(0.3f, "wait for the find");
        }
        if (ScreenView.Child(page, "diban/caokong/shaizi") is { } die && page.normBtn is { Interactable: true } && Client.Player.EquipDatas.Instance.m_boxNum > 0)
            return screen.CanTap(die) ? new TapStep(die, "throw the box die") : new WaitStep(0.3f, "wait for the die");
        // A disabled button means a box is still being handled, so waiting keeps the chore from
        // counting as finished too early.
        return page.normBtn is { Interactable: false } ? new WaitStep(0.3f, "wait for the box") : null;
    }

    /// <summary>Rows of the find shown better than what is worn, less rows shown worse.</summary>
    private static double Gain(EquipPage page) =>
        page.mNewUpFlags.Count(f => f is { ActiveInHierarchy: true }) - page.mNewDownFlags.Count(f => f is { ActiveInHierarchy: true });

    private static BotStep EnterStage(ScreenView screen, MainUIContr town, int? wanted)
    {
        if (town.mGateControl is not { } card)
            return town.mMaoxianBtn is { } tab && screen.CanTap(tab.GameObject)
                ? new TapStep(tab.GameObject, "open the stage card")
                : new WaitStep(0.3f, "wait for the stage card");
        // With stage 5 selected and 3 wanted, this taps back twice, one call each, before
        // entering. A null wanted makes the comparison false, so the selected stage is entered, as
        // is one below the wanted.
        if (card.mSelGateID > wanted && card.mCard is { } shown && ScreenView.Child(shown, "zuo") is { } back && screen.CanTap(back))
            return new TapStep(back, "step back to stage " + (card.mSelGateID - 1));
        // The card's button stays off while its entry request waits for the answer.
        if (ScreenView.Child(card, "kaishimaoxian") is not { } enter || !screen.CanTap(enter))
            return new WaitStep(0.5f, "wait for the stage entry");
        return new TapStep(enter, "enter the stage");
    }
}
