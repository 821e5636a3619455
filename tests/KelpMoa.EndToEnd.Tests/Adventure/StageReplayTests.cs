/*
 * Checks that a role who has reached stage 3 can pick an earlier stage and play it without losing
 * progress. One test steps the stage card back to stage 1 and enters it; the other starts on the
 * last layer of a replayed stage 1, fights the boss and collects the award. ReachStage3 seeds the
 * role for both, and each ends by comparing the stored role and checking that the server refused
 * nothing.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Town;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>A role whose furthest stage is 3 chooses an earlier stage on the card and plays it.</summary>
public sealed class StageReplayTests : LocalServerTests
{
    private const int Furthest = 3;
    private const string Card = "UICanvas/MainUIPanel/rongqi/GateSelectPage/MapGateUnit/";
    private const string Reset = "UICanvas/BlockFullPanel/GameResetDlg/";

    private static void ReachStage3(Server.Game.RoleState role)
    {
        role.GateRecode = Furthest;
        // This is the layer count the card shows for stage 3 before any step back.
        role.BestLayerByGate[Furthest] = 6;
    }

    [Fact]
    public void The_card_steps_back_to_any_stage_reached_and_enters_the_one_shown()
    {
        using var run = SeededRole.LogIn(Server, ReachStage3);
        Assert.Equal("第3关 " + Main.mConfig.getGateConfig(3)!.gateName, run.Ui.Text(Card + "guanming/txt"));
        Assert.Equal("6", run.Ui.Text(Card + "cengshu1"));
        // Stage 3 is the furthest one reached, so there is no arrow to a later stage.
        Assert.False(run.IsShown(Card + "you"));

        run.Ui.Click(Card + "zuo");
        run.Host.Step(2);
        run.Ui.Click(Card + "zuo");
        run.Host.Step(2);
        Assert.Equal("第1关 " + Main.mConfig.getGateConfig(1)!.gateName, run.Ui.Text(Card + "guanming/txt"));
        // The seeding records a best layer for stage 3 only, yet an earlier stage counts as fully
        // played and reads 15.
        Assert.Equal("15", run.Ui.Text(Card + "cengshu1"));
        Assert.Equal("15", run.Ui.Text(Card + "cengshu2"));
        Assert.False(run.IsShown(Card + "zuo"));
        Assert.True(run.IsShown(Card + "you"));
        // Stepping through the stages must leave one card on the page, not one for each stage
        // visited.
        Assert.Single(run.Require("UICanvas/MainUIPanel/rongqi/GateSelectPage").GetComponentsInChildren<MapGateUnit>());

        run.Ui.Click("UICanvas/MainUIPanel/rongqi/GateSelectPage/kaishimaoxian");
        run.RunUntil(() => run.Layer is MaoxianUIContr { mCurDige: not null }, 30);
        Assert.Equal(1, PlayerData.Instance.curGateID);
        // The stage being played and the furthest stage are separate values: the first becomes 1
        // while the second stays 3.
        Assert.Equal(Furthest, PlayerData.Instance.gateRecode);
        Assert.Equal(1, Server.LoadRole(PlayerData.Instance.roleID).Run!.GateId);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_replayed_boss_fight_pays_the_replay_award_without_the_first_clear_text_and_keeps_the_furthest_stage()
    {
        using var run = LogInInside(Server, 14, role =>
        {
            ReachStage3(role);
            // LogInInside has already planned a run and set its layer when this callback runs.
            // Start returns a new run for stage 1, so the layer index has to be set again.
            role.Run = new Server.Game.StagePlanner(SeededRole.Content, new Server.Game.RandomSource(14)).Start(role, 1)!;
            role.Run.LayerIndex = 14;
        });
        var goldBefore = Server.LoadRole(PlayerData.Instance.roleID).Gold;
        run.Ui.Click(Map + "tiaozhan");
        var preparation = run.WaitForDialog<ReadyFightEventDlg>();
        run.Ui.Click(preparation.Transform.GetPath() + "/kabao/kaishi");
        run.RunUntil(() => run.Layer is CombatUILayer, 20);
        run.RunUntil(() => Combat.BattleHarness.Result(run) is not null, 120);
        // The settlement dialog needs its reading time to pass before a tap closes it.
        run.Host.RunFor(JieSuanDlg.ReadTime);
        run.Ui.TapAt(new System.Numerics.Vector2(10, 10));

        run.WaitForDialog<GameResetDlg>();
        // Entry 1 of the stage's awards is the one for a replay; the expected sum comes from the
        // table and not from a fixed number.
        var replayAward = Main.mConfig.getGateConfig(1)!.awardMoneys[1];
        Assert.Equal(replayAward.ToString(), run.Ui.Text(Reset + "jinbi/Text (2)"));
        Assert.False(run.IsShown(Reset + "shouming2"));
        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => run.Layer is MainUIContr, 20);

        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        // Winning stage 1 again leaves the furthest stage at 3 and adds the replay award once.
        Assert.Equal((Furthest, goldBefore + replayAward), (stored.GateRecode, stored.Gold));
        Assert.Empty(Server.Refusals());
    }
}
