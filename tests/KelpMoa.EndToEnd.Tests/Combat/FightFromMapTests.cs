/*
 * Walks a role from a stage 1 fight cell through the preparation dialog into the battle and back
 * to the map, with a real server answering. OpenFight, StartFight and PlayToTheMap are the three
 * legs of that way and must be called in this order, since each one needs the screen the previous
 * one leaves. The tests change the layer, the squad or the connection, then compare the client's
 * player data and dialogs with the tables and with the role the server stored.
 */
using System.Numerics;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Game;
using KelpMoa.Tables;
using Microsoft.Extensions.Time.Testing;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>Fights of stage 1 from the map's cells to the battle and back, against the real server.</summary>
public sealed class FightFromMapTests : LocalServerTests
{
    private const int FightLayer = 2;    // one ordinary fight cell (103)
    private const int BossLayer = 14;    // the boss cell (105)
    private const int HealerKind = 601;

    /// <summary>
    /// Needs the map to stand on a fight cell with its fight button tappable; the tap alone opens
    /// the dialog, and nothing is asked of the server to start the battle yet.
    /// </summary>
    private static ReadyFightEventDlg OpenFight(ClientRun run)
    {
        run.Ui.Click(Map + "tiaozhan");
        return run.WaitForDialog<ReadyFightEventDlg>();
    }

    /// <summary>Taps the start button and runs until the battle screen plays.</summary>
    private static CombatUILayer StartFight(ClientRun run, ReadyFightEventDlg preparation)
    {
        run.Ui.Click(preparation.Transform.GetPath() + "/kabao/kaishi");
        run.RunUntil(() => run.Layer is CombatUILayer, 20);
        return (CombatUILayer)run.Layer!;
    }

    /// <summary>Plays the battle to its result, closes the result dialog and runs until the map is back.</summary>
    private static bool PlayToTheMap(ClientRun run) => PlayToTheMap(run, out _);

    /// <param name="paid">What the result dialog said the fight pays or costs.</param>
    private static bool PlayToTheMap(ClientRun run, out string paid)
    {
        run.RunUntil(() => BattleHarness.Result(run) is not null, 120);
        run.Host.Step();
        // Read while the result dialog is still open, before the way back to the map can touch the
        // battle's state.
        var won = PlayerData.Instance.mIsWinOrLost;
        paid = run.Ui.Text("UICanvas/BlockFullPanel/JieSuanDlg/shouyi");
        Assert.False(run.IsShown("UICanvas/BattlePanel/huifang"));
        // A tap before ReadTime has passed leaves the result open, so the closing tap has to wait
        // for it.
        run.Host.RunFor(JieSuanDlg.ReadTime);
        run.Ui.TapAt(new Vector2(10, 10));
        // The layer alone is not enough: the battle field must be released and the transition gone
        // too, or the next tap could hit a map that is still covered.
        run.RunUntil(() => run.Layer is MaoxianUIContr && Main.mBattleCtrol is null && !UnderTransition(), 20);
        return won;
    }

    /// <summary>
    /// The transition lasts as long as a BattleStartAnim hangs anywhere under the UI root,
    /// whichever layer is current.
    /// </summary>
    private static bool UnderTransition() => LayerManager.UiRoot.GetComponentsInChildren<BattleStartAnim>().Count > 0;

    [Fact]
    public void An_ordinary_fight_shows_its_enemy_plays_back_to_the_last_rounds_states_and_a_win_pays_the_cells_gold()
    {
        using var run = LogInInside(Server, FightLayer);
        var preparation = OpenFight(run);
        var player = PlayerData.Instance;
        var cell = Main.mConfig.getDigeConfig(player.randDigeID)!;
        // The cell lists several possible formations and the player data holds the chosen one, so
        // the test checks membership and then works from the chosen id. Zeros in that formation
        // are empty cells and are left out of the head count and of the strength sum.
        Assert.Contains(player.mZhenxingID, cell.zhengxing);
        var monsters = Main.mConfig.getZhenXingConfig(player.mZhenxingID)!.monsterIDs.Where(id => id != 0).ToList();
        Assert.Equal(monsters.Count, preparation.mMonsterPosMap.Values.Count(p => p.GetComponentInChildren<MonsterHead>() is not null));
        var level = Main.mConfig.getGateConfig(1)!.GetMonsterLev(FightLayer);
        Assert.Equal(monsters.Sum(id => Main.mConfig.getMonsterConfig(id)!.GetZhanLi(level)).ToString(), preparation.enemyZhanliTxt!.Value);

        var screen = StartFight(run, preparation);
        Assert.NotNull(Main.getMainBattle());
        // The rounds are all in the player data as soon as the battle screen plays, so the
        // expected end can be taken before playback. Single also fails the test unless exactly one
        // round is marked as the end.
        var last = player.mSpellEffectInfos.Values.Single(r => r.isEnd == 1);
        run.RunUntil(() => BattleHarness.Result(run) is not null, 120);
        run.Host.RunFor(2f);
        foreach (var end in last.mEndEffect)
        {
            // The cast gives both branches the common base type; soldiers and monsters are looked
            // up separately because their slot numbers overlap.
            var unit = end.stype == 1 ? (ModelControl?)BattleHarness.Field.GetSoldier(end.speller) : BattleHarness.Field.GetMonster(end.speller);
            Assert.Equal((end.curHp, end.curHd), (unit!.mCurHp, unit.mCurHd));
        }
        // Taken before the map pays the reward, as the starting point for the sum checked in the
        // server's stored role below.
        var goldBefore = player.basicInfo.money;
        Assert.True(PlayToTheMap(run, out var paid), "a new role's squad wins the first ordinary fight");

        var reward = run.WaitForDialog<GetMoneyEventDlg>();
        Assert.True(reward.mIsCombat);
        Assert.False(run.MapOf().normBtn!.Interactable);
        // The reward dialog takes a closing tap only once this flag is set; an earlier tap would
        // leave it open and the dice would never come back.
        run.RunUntil(() => reward.IsCloseInClick, 10);
        run.Ui.TapAt(new Vector2(10, 10));
        run.WaitForDice();
        Settle(run);
        // The server saves on its own time, so the test waits until gold and layer both match:
        // with FightLayer 2 the role must stand on layer 3 with exactly the reward added.
        run.RunUntil(() => Server.LoadRole(player.roleID) is { Gold: var gold, Run.LayerIndex: FightLayer + 1 } && gold == goldBefore + reward.val);
        Assert.Contains(reward.val, cell.vals);
        Assert.Equal("金币 +" + reward.val, paid);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_lost_fight_costs_the_cells_morale_on_the_way_to_the_next_layer()
    {
        // The role is changed before it logs in: one soldier with id 1 and kind 601, placed in
        // cell 1. Formation maps a cell to a soldier's id, not to its kind.
        using var run = LogInInside(Server, FightLayer, role =>
        {
            role.Soldiers = [new OwnedSoldier(1, HealerKind, 1)];
            role.Formation = new() { [1] = 1 };
        });
        var morale = PlayerData.Instance.mShiqi;
        StartFight(run, OpenFight(run));
        Assert.False(PlayToTheMap(run, out var paid), "a lone healer loses");

        var cell = Main.mConfig.getDigeConfig(PlayerData.Instance.randDigeID)!;
        run.WaitForDice();
        Settle(run);
        // The cell's shibai is added with its own sign, and the result dialog prints the same
        // signed number.
        Assert.Equal(morale + cell.shibai, PlayerData.Instance.mShiqi);
        Assert.Equal("士气 " + cell.shibai, paid);
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run is { LayerIndex: FightLayer + 1 } r && r.Morale == morale + cell.shibai);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void The_boss_fight_ends_the_stage_through_the_stage_end_dialog()
    {
        using var run = LogInInside(Server, BossLayer);
        StartFight(run, OpenFight(run));
        // Either outcome is accepted here. The texts, flags and images that follow are all chosen
        // by this one value, so the test holds for a won and for a lost boss fight.
        var won = PlayToTheMap(run, out var paid);
        Assert.Equal(won ? JieSuanDlg.StageCleared : JieSuanDlg.StageFailed, paid);

        var end = run.WaitForDialog<GameResetDlg>();
        Assert.Equal(won ? GameResetDlg.ExitWon : GameResetDlg.ExitFailed, end.mExitFlag);
        const string dialog = "UICanvas/BlockFullPanel/GameResetDlg/";
        Assert.Equal(won, run.IsShown(dialog + "chenggon"));
        Assert.Equal(won, run.IsShown(dialog + "shouming2"));
        if (!won)
        {
            Assert.Equal(GameResetDlg.FailedTitle, run.Ui.Text(dialog + "shibai/ribbon/txt"));
            Assert.Equal("首领未被击败，第1关未通关", run.Ui.Text(dialog + "shibai/zhuangtai"));
            // Layers are counted from 0 in the data and from 1 on screen: BossLayer 14 reads as
            // layer 15.
            Assert.Equal("第" + (BossLayer + 1) + "层", run.Ui.Text(dialog + "shibai/jilu/txt"));
        }
        Assert.False(run.MapOf().normBtn!.Interactable);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void With_nobody_who_can_be_deployed_the_start_button_offers_the_stages_exit()
    {
        // Clearing the formation is not enough, since soldiers could still be deployed in the
        // dialog; a limit of 0 rules that out. The start tap must then give the tip and the exit
        // without marking a fight as sent.
        using var run = LogInInside(Server, FightLayer, role =>
        {
            role.Formation.Clear();
            role.DeployLimit = 0;
        });
        var preparation = OpenFight(run);
        run.Ui.Click(preparation.Transform.GetPath() + "/kabao/kaishi");

        var exit = run.WaitForDialog<GameResetDlg>();
        Assert.Equal(GameResetDlg.ExitLeft, exit.mExitFlag);
        Assert.Contains(ReadyFightEventDlg.NobodyDeployableTip, run.Tips());
        Assert.False(preparation.bSendFight);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void Without_an_answer_the_layer_comes_back_after_10_s_with_a_tip_and_the_same_fight_can_be_asked_for_again()
    {
        // The client connects to the tap's port instead of the server's, so one kind of message
        // can be held back while the rest of the session goes on.
        using var tap = new WireTap(Server.Port);
        // This clock stands still until Advance is called, so the host can run frames without any
        // wall time passing.
        var wallClock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        using var run = LogInInside(Server, FightLayer, port: tap.Port, wallClock: wallClock);
        tap.Withhold(MsgIDDefines.C2S_SPELL_ATTACK_ID);
        var preparation = OpenFight(run);
        var formation = PlayerData.Instance.mZhenxingID;
        run.Ui.Click(preparation.Transform.GetPath() + "/kabao/kaishi");

        // Wall time, not game time: a busy machine's frames do not give up early.
        run.Host.RunFor(MaoxianUIContr.FightAnswerTimeoutSeconds + 2);
        // Game time is already 2 s past the limit. Wall time now goes to 1 s short of it, where no
        // tip may show, and then to 1 s beyond: 9 s and 11 s for a limit of 10.
        wallClock.Advance(TimeSpan.FromSeconds(MaoxianUIContr.FightAnswerTimeoutSeconds - 1));
        run.Host.Step(3);
        Assert.DoesNotContain(MaoxianUIContr.FightTimeoutTip, run.Tips());
        wallClock.Advance(TimeSpan.FromSeconds(2));
        // A refusal ends the wait as well.
        run.RunUntil(() => Server.Refusals().Count > 0 || run.Tips().Contains(MaoxianUIContr.FightTimeoutTip), 5);
        run.WaitForDice();
        Assert.IsType<MaoxianUIContr>(run.Layer);
        // The next step taps the map again, which needs the transition out of the way.
        run.RunUntil(() => !UnderTransition(), 5);

        // The answer that never came can still be had: the dialog keeps the formation the request named.
        tap.Release(MsgIDDefines.C2S_SPELL_ATTACK_ID);
        var again = OpenFight(run);
        Assert.Equal(formation, PlayerData.Instance.mZhenxingID);
        StartFight(run, again);
        PlayToTheMap(run);
        Assert.True(Server.Refusals().Count == 0, string.Join("\n", Server.Refusals()));
    }
}
