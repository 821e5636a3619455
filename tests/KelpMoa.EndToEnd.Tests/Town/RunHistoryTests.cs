/*
 * Checks the run history in the town, from the list to one run to the replay of a fight, and what
 * happens when the answer or the connection is lost. LogInWithHistory writes a finished run with
 * two fights into the server's store before the client logs in, and resolves the fight itself to
 * know what the replay must show. OpenTheRun then brings the client to the run's dialog. Answers
 * come from the server, so the tests wait for rows or layers to appear before they click on.
 */
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Client.Town.History;
using KelpMoa.EndToEnd.Tests.Adventure;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Game;
using KelpMoa.Server.Hosting;

namespace KelpMoa.EndToEnd.Tests.Town;

/// <summary>战绩 in the town, against a role whose history the server holds: the list, one run, a fight played again.</summary>
public sealed class RunHistoryTests : LocalServerTests
{
    private const string Town = "UICanvas/MainUIPanel/";
    /// <summary>
    /// FightCell is also the last cell in the seeded layers, so the fight belongs to the third tile
    /// of the strip.
    /// </summary>
    private const int FightCell = 103, Formation = 12;

    /// <summary>
    /// Built on first use and then shared by the tests of this class, so tables and tuning are
    /// loaded once.
    /// </summary>
    private static readonly Lazy<BattleContent> _battles = new(() =>
        new BattleContent(SeededRole.Content.Tables, BattleTuning.Load(GameServer.DefaultTuningFolder)));

    /// <summary>
    /// A role that left stage 1 on layer 3 with 40 gold, having fought layer 2 twice: once under today's
    /// rules (its squad on other positions than the role's formation now), once under rules gone since.
    /// </summary>
    private (ClientRun Run, BattleRecord Fight, List<DeployedSoldier> Squad) LogInWithHistory(ushort? port = null)
    {
        // The client is started but not yet logged in; its stored role id tells which role to
        // change on the server. A given port lets a test put a WireTap between client and server.
        var run = SeededRole.StartOnDevice(Server, port: port);
        var role = Server.LoadRole(uint.Parse(run.StoredSettings().GetString("roleid"), System.Globalization.CultureInfo.InvariantCulture));
        // Puts the role's first three soldiers in slots 1, 2 and 3, whatever its current formation
        // is.
        var squad = role.Soldiers.Take(3).Select((s, i) => new DeployedSoldier(i + 1, s.Kind)).ToList();
        var resolver = new BattleResolver(_battles.Value);
        var fight = new FightRecord(77, FightCell, Formation, 2, 1, squad, new Dictionary<int, int>(role.RaceLevels), []) { Version = resolver.Version };
        // Resolves the fight for real, so that the stored result and digest are those the same
        // rules give again. Made-up values would not match a repeat.
        var outcome = resolver.Repeat(fight);
        role.RunsFinished = 1;
        role.UnsavedRuns.Add(new FinishedRun
        {
            RunNo = 1, GateId = 1, LayersReached = 3, Result = tagRunSummary.Left, EndedAt = 1_800_000_000, GoldGained = 40,
            Layers = [new LayerVisit(0, [101]), new LayerVisit(1, [107]), new LayerVisit(2, [FightCell])],
            Fights = [fight with { Won = outcome.Won, Digest = FightDigest.Of(outcome) }, fight with { Version = "r1-0000000000000000" }],
        });
        // Must be finished before LogInToTown, so that the role the client logs in with already
        // has the run.
        Server.Store.SaveRoleAsync(role).GetAwaiter().GetResult();
        run.LogInToTown();
        run.Host.RunFor(0.1f);
        return (run, resolver.Replay(fight), squad);
    }

    /// <summary>
    /// Waits for one row in the list and then two fights in the run, the numbers LogInWithHistory
    /// stored; other counts would let the wait run out.
    /// </summary>
    private static ZhanjiRunDlg OpenTheRun(ClientRun run)
    {
        run.Ui.Click(Town + "zhanji");
        var history = run.WaitForDialog<ZhanjiDlg>();
        run.RunUntil(() => history.Transform.Find(ZhanjiDlg.Rows)!.ChildCount == 1);
        run.Host.RunFor(0.1f);
        run.Ui.Click(history.Transform.Find(ZhanjiDlg.Rows)!.GetChild(0).GameObject);
        var dialog = run.WaitForDialog<ZhanjiRunDlg>();
        run.RunUntil(() => dialog.Transform.Find(ZhanjiRunDlg.FightRows)!.ChildCount == 2);
        run.Host.RunFor(0.1f);
        return dialog;
    }

    [Fact]
    public void The_history_lists_the_run_shows_its_layers_and_plays_its_fight_again_back_to_the_same_run()
    {
        var (run, fight, squad) = LogInWithHistory();
        // A deconstructed variable can't be declared with using, so this second name makes sure
        // the client is disposed.
        using var _r = run;

        run.Ui.Click(Town + "zhanji");
        var history = run.WaitForDialog<ZhanjiDlg>();
        run.RunUntil(() => history.Transform.Find(ZhanjiDlg.Rows)!.ChildCount == 1);
        run.Host.RunFor(0.1f);
        var row = history.Transform.Find(ZhanjiDlg.Rows)!.GetChild(0);
        // The second stored fight counts as not won, so the row reads one win of two, or none,
        // depending on how the first was resolved.
        Assert.Equal(("第1关 " + Main.mConfig.getGateConfig(1)!.gateName, "撤退", "到达第3层", "金币+40  士兵+0  战斗" + (fight.Won ? 1 : 0) + "胜/2"),
            (row.FindText("guanqia")!.Value, row.FindText("jieguo/txt")!.Value, row.FindText("cengshu")!.Value, row.FindText("shouhuo")!.Value));
        run.Ui.Click(row.GameObject);
        var dialog = run.WaitForDialog<ZhanjiRunDlg>();
        run.RunUntil(() => dialog.Transform.Find(ZhanjiRunDlg.FightRows)!.ChildCount == 2);
        run.Host.RunFor(0.1f);
        var tiles = dialog.Transform.Find(ZhanjiRunDlg.Strip)!.Children;
        Assert.Equal(["第1层", "第2层", "第3层"], tiles.Select(t => t.FindText("ceng")!.Value));
        Assert.Equal(new[] { 101, 107, FightCell }.Select(id => Main.mConfig.getDigeConfig(id)!.name), tiles.Select(t => t.FindText("mingzi")!.Value));
        Assert.NotNull(tiles[2].Find("tubiao")!.Children.SingleOrDefault());
        var fights = dialog.Transform.Find(ZhanjiRunDlg.FightRows)!.Children;
        // The first fight has today's version and offers the replay button; the second has a
        // version that no longer exists and shows the other mark instead.
        Assert.Equal([true, false], fights.Select(f => f.Find("huifang")!.GameObject.ActiveSelf));
        Assert.Equal([false, true], fights.Select(f => f.Find("bukeyong")!.GameObject.ActiveSelf));

        run.Ui.Click(fights[0].Find("huifang")!.GameObject);
        // The layer alone is not enough: the assertions below read the soldiers, so it also waits
        // until some are on the field.
        run.RunUntil(() => run.Layer is CombatUILayer && Main.mBattleCtrol is { mSoldierMap.Count: > 0 }, 20);
        var battle = Main.mBattleCtrol!;
        var replay = battle.mReplay!;
        Assert.Equal(squad.Select(s => s.Slot), battle.mSoldierMap.Keys.Order());
        Assert.Equal(Formation, replay.FormationId);
        // Compares the rounds by their encoded bytes, so a difference in any encoded field counts.
        // Replay rounds are numbered from 1.
        Assert.Equal(fight.Rounds.Select(Bytes), Enumerable.Range(1, replay.RoundCount).Select(n => Bytes(replay.Round(n)!)));
        Assert.Empty(PlayerData.Instance.mSpellEffectInfos);

        var screen = (CombatUILayer)run.Layer!;
        Assert.True(run.IsShown("UICanvas/BattlePanel/huifang"));
        // How long the fight lasts depends on the tables and tuning, so the skip button is awaited
        // just for fights of three rounds or more; shorter ones play to their end.
        if (fight.Rounds.Count >= 3)
        {
            run.RunUntil(() => screen.mTiaoguoBtn!.GameObject.ActiveSelf, 60);
            run.Ui.Click(screen.mTiaoguoBtn!.GameObject);
        }
        run.RunUntil(() => Combat.BattleHarness.Result(run) is not null, 120);
        run.Host.Step();
        Assert.Equal(fight.Won, screen.mIsWinResult);
        Assert.False(run.IsShown("UICanvas/BlockFullPanel/JieSuanDlg/shouyi"));
        // Lets the result's reading time pass before the tap that leaves it.
        run.Host.RunFor(JieSuanDlg.ReadTime);
        run.Ui.TapAt(new Vector2(10, 10));
        // Two dialogs must be back, the history with the run on top, and the battle must be gone.
        run.RunUntil(() => run.Layer is MainUIContr { dlgMgr.Count: 2 } && Main.mBattleCtrol is null, 20);
        run.Host.RunFor(2f);

        Assert.Equal(dialog.mRun!.runID, Assert.IsType<ZhanjiRunDlg>(run.Layer!.dlgMgr.Peek()).mRun!.runID);
        Assert.False(PlayerData.Instance.mIsBattleEnd);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_replay_without_an_answer_gives_a_tip_after_10_s_and_can_be_asked_for_again()
    {
        // The client connects to the tap instead of the server. Declared before the client, the
        // tap is disposed after it.
        using var tap = new WireTap(Server.Port);
        var (run, _, _) = LogInWithHistory(tap.Port);
        using var _r = run;
        tap.Withhold(MsgIDDefines.C2S_REQUEST_FIGHT_REPLAY_ID);
        var dialog = OpenTheRun(run);
        var replayButton = dialog.Transform.Find(ZhanjiRunDlg.FightRows)!.GetChild(0).Find("huifang")!.GameObject;

        run.Ui.Click(replayButton);
        // Measured on the host's game time, so a slow machine does not change the result; the wait
        // may exceed the timeout by at most 0.1 s.
        var sentAt = run.Host.GameTime;
        run.RunUntil(() => run.Tips().Contains(RunHistoryView.ReplayNoAnswerTip), 30);
        Assert.InRange(run.Host.GameTime - sentAt, RunHistoryView.AnswerTimeoutSeconds, RunHistoryView.AnswerTimeoutSeconds + 0.1);
        Assert.False(dialog.mReplay!.Waiting);

        // With the request let through again, the same button must start the replay, which shows
        // that the timeout left nothing blocked.
        tap.Release(MsgIDDefines.C2S_REQUEST_FIGHT_REPLAY_ID);
        run.Ui.Click(replayButton);
        run.RunUntil(() => run.Layer is CombatUILayer, 20);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public async Task A_connection_lost_during_a_replay_comes_back_to_the_town_with_no_battle_left_behind()
    {
        var (run, _, _) = LogInWithHistory();
        using var _r = run;
        var dialog = OpenTheRun(run);
        run.Ui.Click(dialog.Transform.Find(ZhanjiRunDlg.FightRows)!.GetChild(0).Find("huifang")!.GameObject);
        run.RunUntil(() => run.Layer is CombatUILayer, 20);
        // Kept here because Main.mBattleCtrol is null once the town is back, and the field itself
        // must be shown to be destroyed.
        var field = Main.mBattleCtrol!.GameObject;

        await Server.StopAsync();
        // The client has to notice the loss before the server returns, or the next wait could pass
        // without any reconnect.
        run.RunUntil(() => run.IsShown("UICanvas/ReconnectPanel"));
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown("UICanvas/ReconnectPanel") && run.Layer is MainUIContr, 60);
        run.Host.RunFor(1f);

        Assert.Null(Main.mBattleCtrol);
        Assert.True(field.IsDestroyed, "the replay's battle field is still in the world");
        Assert.Empty(Server.Refusals());
    }

    /// <summary>
    /// Wraps the round in its network message to get its bytes, and writes them as hex so that a
    /// mismatch can be read in the test output.
    /// </summary>
    private static string Bytes(tagSpellEffect_Info round) =>
        Convert.ToHexString(new S2C_Spell_Attack_Info { round = round }.Encode(SnLen.MID_MSG_LEN).GetMsg().ToArray());
}
