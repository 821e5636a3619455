/*
 * Starts a fight on a real client and server, breaks the connection in the middle of it, and
 * checks what the resumed map offers and what the server ends up paying. Most tests read the gold
 * before the fight, start it, take a text snapshot of its rounds through Rounds, stop and restart
 * the server, then start the fight again and compare. Client state is read through the
 * process-wide PlayerData.Instance and Main, while stored gold and layer come from the server's
 * role. StartFight must have returned before the rounds are read, and the layer must have moved on
 * before the gold is compared.
 */
using System.Numerics;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Combat;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>A fight interrupted by a lost server is never fought or paid twice: asked again, it plays the server's stored rounds.</summary>
public sealed class FightReconnectTests : LocalServerTests
{
    private const int FightLayer = 2;
    /// <summary>
    /// Shown means the client has noticed the lost server, hidden means it is connected again.
    /// Tests that restart at once wait for both in turn, because a wait for hidden alone could pass
    /// before the client had noticed the break.
    /// </summary>
    private const string Overlay = "UICanvas/ReconnectPanel";

    [Fact]
    public async Task A_server_stopped_during_a_battle_brings_back_the_fight_which_plays_its_stored_rounds_and_pays_once()
    {
        using var run = LogInInside(Server, FightLayer);
        var player = PlayerData.Instance;
        var goldBefore = Server.LoadRole(player.roleID).Gold;
        run.Ui.Click(Map + "tiaozhan");
        StartFight(run, run.WaitForDialog<ReadyFightEventDlg>());
        // The snapshot is a string, so clearing mSpellEffectInfos later leaves it intact.
        var firstRounds = Rounds(player);

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60);

        // The server holds the run at the fight's layer: the map comes back with the same fight to start.
        var again = run.WaitForDialog<ReadyFightEventDlg>();
        Assert.Equal(FightLayer, Server.LoadRole(player.roleID).Run!.LayerIndex);
        // Without this the comparison below could pass on rounds left over from the first fight.
        player.mSpellEffectInfos.Clear();
        StartFight(run, again);
        Assert.Equal(firstRounds, Rounds(player));

        run.RunUntil(() => BattleHarness.Result(run) is { IsCloseInClick: true }, 120);
        Assert.True(player.mIsWinOrLost, "a new role's squad wins the first ordinary fight");
        run.Ui.TapAt(new Vector2(10, 10));
        // The result's tap has to bring the map back and drop the battle controller before the
        // reward dialog is looked for.
        run.RunUntil(() => run.Layer is MaoxianUIContr && Main.mBattleCtrol is null, 20);
        var reward = run.WaitForDialog<GetMoneyEventDlg>();
        run.RunUntil(() => reward.IsCloseInClick, 10);
        run.Ui.TapAt(new Vector2(10, 10));
        run.WaitForDice();
        Settle(run);
        run.RunUntil(() => Server.LoadRole(player.roleID) is { Run.LayerIndex: FightLayer + 1 });
        // The exact sum catches both a missing and a double payment: with 100 gold before and a
        // reward of 30, it must be 130, not 100 or 160.
        Assert.Equal(goldBefore + reward.val, Server.LoadRole(player.roleID).Gold);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public async Task A_battle_that_ended_while_the_server_restarted_is_asked_for_again_in_its_formation_and_pays_once()
    {
        using var run = LogInInside(Server, FightLayer);
        var player = PlayerData.Instance;
        var goldBefore = Server.LoadRole(player.roleID).Gold;
        run.Ui.Click(Map + "tiaozhan");
        StartFight(run, run.WaitForDialog<ReadyFightEventDlg>());
        var formation = player.mZhenxingID;
        // Guards the test itself: with a single formation in the cell, the later check that the
        // formation is unchanged would hold whatever the client picked.
        Assert.True(Main.mConfig.getDigeConfig(player.randDigeID)!.zhengxing.Distinct().Count() > 1, "the cell offers one formation only");
        var firstRounds = Rounds(player);

        // The battle plays to its reward while the server is away; the reward's report never arrives.
        await Server.StopAsync();
        // The rounds reached the client before the stop, so the battle can play to its result with
        // no server running.
        run.RunUntil(() => BattleHarness.Result(run) is not null, 120);
        run.Ui.TapAt(new Vector2(10, 10));
        Server.StartAgain();
        run.RunUntil(() => run.Layer is MaoxianUIContr { mCurDige: not null } && !run.IsShown(Overlay), 60);

        // The server holds the layer's fight as decided and unpaid: the map offers that same fight.
        var again = run.WaitForDialog<ReadyFightEventDlg>();
        Assert.Equal(formation, player.mZhenxingID);
        player.mSpellEffectInfos.Clear();
        StartFight(run, again);
        Assert.Equal(firstRounds, Rounds(player));
        CollectsTheRewardOnceAndMovesOn(run, Server, FightLayer, goldBefore);
    }

    [Fact]
    public async Task A_fight_a_tarot_card_opened_comes_back_after_a_restart_without_drawing_the_card_again()
    {
        // The two card values are positions in the shortened list below: 0 draws cell 101, the
        // fight, and 1 draws cell 102, the campfire.
        const int tarotLayer = 5, fightCard = 0, campfireCard = 1;
        // Server and client both get this folder, so they agree on which cells the tarot can name.
        var content = PackagedCopy.WithTable("dige", xml => xml.Replace("shuju1=\"101|102|103|104|105|106|107|108|109|110\"", "shuju1=\"101|102\""));
        await using var server = LocalServer.Start(content);
        using var run = LogInInside(server, tarotLayer, packagedFolder: content);
        var player = PlayerData.Instance;
        var goldBefore = server.LoadRole(player.roleID).Gold;
        RandomEventDlg tarot;
        using (ScriptedChance.Next(fightCard))
        {
            run.ThrowRemote(1);
            tarot = run.WaitForDialog<RandomEventDlg>();
            run.RunUntil(() => tarot.closeBtn!.GameObject.ActiveSelf);
        }
        run.Ui.Click(tarot.closeBtn!.GameObject);
        var fight = run.WaitForDialog<ReadyFightEventDlg>();
        int fightCell = fight.mDigeConf!.id;
        StartFight(run, fight);
        var firstRounds = Rounds(player);

        // The battle plays to its reward while the server is away; a card drawn again would open the campfire.
        await server.StopAsync();
        run.RunUntil(() => BattleHarness.Result(run) is not null, 120);
        run.Ui.TapAt(new Vector2(10, 10));
        using (ScriptedChance.Next(campfireCard))
        {
            server.StartAgain();
            run.RunUntil(() => run.Layer is MaoxianUIContr { mCurDige: not null } && !run.IsShown(Overlay), 60);
            var again = run.WaitForDialog<ReadyFightEventDlg>();
            // The dialog type alone would accept any fight, so the cell id shows that it is the
            // one the first card opened.
            Assert.Equal(fightCell, again.mDigeConf!.id);
            player.mSpellEffectInfos.Clear();
            StartFight(run, again);
        }
        Assert.Equal(firstRounds, Rounds(player));
        CollectsTheRewardOnceAndMovesOn(run, server, tarotLayer, goldBefore);
    }

    [Fact]
    public async Task A_fight_asked_again_in_another_formation_plays_against_the_one_it_was_fought_against()
    {
        using var run = LogInInside(Server, FightLayer);
        var player = PlayerData.Instance;
        run.Ui.Click(Map + "tiaozhan");
        StartFight(run, run.WaitForDialog<ReadyFightEventDlg>());
        int fought = player.mZhenxingID;

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60);

        // A client that lost its pick (restarted, say) draws another of the cell's formations.
        var again = run.WaitForDialog<ReadyFightEventDlg>();
        // Overwrites the client's pick before the fight is asked for. First throws if the cell has
        // no second formation, so the test cannot pass without a real difference.
        player.mZhenxingID = Main.mConfig.getDigeConfig(player.randDigeID)!.zhengxing.First(id => id != fought);
        StartFight(run, again);

        // By the time the battle layer is up, the pick written above must have been replaced by
        // the formation first fought.
        Assert.Equal(fought, player.mZhenxingID);
        run.RunUntil(() => Main.mBattleCtrol is { mMonsterMap.Count: > 0 }, 20);
        var monsters = Main.mConfig.getZhenXingConfig(fought)!.monsterIDs;
        // Slots count from 1 while monsterIDs counts from 0, and an id without a monster config
        // leaves its slot empty. Three ids of which the second has no config give slots 1 and 3.
        Assert.Equal(Enumerable.Range(1, monsters.Count).Where(slot => Main.mConfig.getMonsterConfig(monsters[slot - 1]) is not null),
            Main.mBattleCtrol!.mMonsterMap.Keys.Order());
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public async Task A_fight_whose_answer_was_lost_with_the_connection_gives_no_layer_back_later_and_is_offered_again()
    {
        using var tap = new WireTap(Server.Port);
        using var run = LogInInside(Server, FightLayer, port: tap.Port);
        // The fight request is kept from the server, so no answer can come and the client is left
        // waiting.
        tap.Withhold(MsgIDDefines.C2S_SPELL_ATTACK_ID);
        run.Ui.Click(Map + "tiaozhan");
        // Clicks the start button directly, since StartFight would wait for a battle layer that
        // cannot open here.
        run.Ui.Click(run.WaitForDialog<ReadyFightEventDlg>().Transform.GetPath() + "/kabao/kaishi");
        run.Host.Step(2);

        // A long outage: the wait for the fight's answer ended with the connection, not with a tip later.
        var gaveBack = false;
        // Latches with |=, so a tip that shows briefly and disappears again still counts.
        void Watch() => gaveBack |= run.Tips().Contains(MaoxianUIContr.FightTimeoutTip);
        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        // Two seconds of game time past the answer timeout, so a wait still running through the
        // outage would have expired and shown its tip.
        var outageEnds = run.Host.GameTime + MaoxianUIContr.FightAnswerTimeoutSeconds + 2;
        run.RunUntil(() => run.Host.GameTime >= outageEnds, 30, Watch);
        // Released before the restart, otherwise the second request would be withheld too.
        tap.Release(MsgIDDefines.C2S_SPELL_ATTACK_ID);
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60, Watch);

        var again = run.WaitForDialog<ReadyFightEventDlg>();
        StartFight(run, again);
        // Watches one more full timeout after the new fight has started, where a leftover wait
        // from the first request could still give the layer back.
        var later = run.Host.GameTime + MaoxianUIContr.FightAnswerTimeoutSeconds + 2;
        run.RunUntil(() => run.Host.GameTime >= later, 30, Watch);
        Assert.False(gaveBack, "the lost fight's wait gave the layer back");
        Assert.Empty(Server.Refusals());
    }

    /// <summary>The replayed fight's result and reward are tapped away; the server pays the reward once as the layer moves on, refusing nothing.</summary>
    private static void CollectsTheRewardOnceAndMovesOn(ClientRun run, LocalServer server, int layer, int goldBefore)
    {
        var player = PlayerData.Instance;
        run.RunUntil(() => BattleHarness.Result(run) is { IsCloseInClick: true }, 120);
        run.Ui.TapAt(new Vector2(10, 10));
        var reward = run.WaitForDialog<GetMoneyEventDlg>();
        run.RunUntil(() => reward.IsCloseInClick, 10);
        run.Ui.TapAt(new Vector2(10, 10));
        run.WaitForDice();
        // A missing run compares as false and keeps waiting. Gold is read only after this, because
        // the payment comes with the move to the next layer.
        run.RunUntil(() => server.LoadRole(player.roleID).Run?.LayerIndex == layer + 1);
        Assert.Equal(goldBefore + reward.val, server.LoadRole(player.roleID).Gold);
        Assert.Empty(server.Refusals());
    }

    private static void StartFight(ClientRun run, ReadyFightEventDlg preparation)
    {
        // The preparation dialog must already be open. Returning only once the battle layer is up
        // lets callers read the fight's rounds and formation straight away.
        run.Ui.Click(preparation.Transform.GetPath() + "/kabao/kaishi");
        run.RunUntil(() => run.Layer is CombatUILayer, 20);
    }

    /// <summary>Each round's number, end mark and win mark with its spells' targets and end states, comparable as text.</summary>
    private static string Rounds(PlayerData player) => string.Join(";", player.mSpellEffectInfos.Values.OrderBy(r => r.roundNo).Select(r =>
        r.roundNo + "," + r.isEnd + "," + r.isWin + ":" + string.Join("|", r.mEndEffect.Select(e => e.speller + "/" + e.curHp + "/" + e.curHd))));
}
