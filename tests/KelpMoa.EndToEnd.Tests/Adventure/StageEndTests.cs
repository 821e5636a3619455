/*
 * Ends runs of stage 1 by leaving, by running out of morale and by winning, then checks the result
 * dialog, the return to town and what the server stored. Each test logs in at a chosen layer,
 * brings up GameResetDlg and confirms with its guanbi button. The map turns into the town layer
 * when the server's answer is handled, so the stored role is read after that switch. Two tests
 * take the map's answer handler away to reach the repeated request and the time-out. Expected
 * totals start from 300 gold and 3 boxes.
 */
using System.Numerics;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Protocol;
using Microsoft.Extensions.Time.Testing;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

public sealed class StageEndTests : LocalServerTests
{
    private const string Reset = "UICanvas/BlockFullPanel/GameResetDlg/";

    // The trap costs 5 morale in this copy of the content; the server, reading the real content, sees morale
    // fall from 2 to 0, which the real trap (down to -3) justifies.
    private static readonly Lazy<string> _harshTrap = new(() =>
        PackagedCopy.WithTable("dige", xml => xml.Replace("name=\"陷阱\" shuju1=\"-1|-2|-2|-3\"", "name=\"陷阱\" shuju1=\"-5\"")));

    [Fact]
    public void Leaving_by_the_exit_button_can_be_cancelled_and_once_confirmed_pays_nothing_but_records_the_layer()
    {
        using var run = LogInInside(Server, 1);
        var map = run.MapOf();
        run.Ui.Click(Map + "tuichu");
        var reset = run.WaitForDialog<GameResetDlg>();
        Assert.Equal(GameResetDlg.ExitLeft, reset.mExitFlag);
        // The open dialog blocks the roll button, which is why cancelling is checked below by
        // waiting for the dice to work again.
        Assert.False(map.normBtn!.Interactable);
        // The layer index counts from 0, so index 1 reads as layer 2, both as the current layer
        // and as the record.
        Assert.Equal("第2层", run.Ui.Text(Reset + "shibai/dangqian"));
        Assert.Equal("第2层", run.Ui.Text(Reset + "shibai/jilu/txt"));
        Assert.True(run.IsShown(Reset + "shibai/new"));
        Assert.Equal((GameResetDlg.LeftTitle, "中途撤退，第1关未通关"), (run.Ui.Text(Reset + "shibai/ribbon/txt"), run.Ui.Text(Reset + "shibai/zhuangtai")));
        Assert.False(run.IsShown(Reset + "shouming2"));
        Assert.Equal("0", run.Ui.Text(Reset + "jinbi/Text (2)"));
        Assert.Empty(reset.mBoxRqs!.Children);

        run.Ui.Click(Reset + "quxiao");
        run.WaitForDice();
        // The map must let go of the cancelled dialog, and the second click on the exit button has
        // to open a new one.
        Assert.Null(map.mResetDlg);

        run.Ui.Click(Map + "tuichu");
        reset = run.WaitForDialog<GameResetDlg>();
        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => run.Layer is MainUIContr);
        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        Assert.Null(stored.Run);
        // Leaving at this layer adds neither gold nor a box to the starting 300 and 3.
        Assert.Equal((300, 3), (stored.Gold, stored.Equipment.BoxCount));
        Assert.Equal(2, stored.BestLayerByGate[1]);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void Morale_falling_from_2_by_5_sends_0_opens_one_failed_run_and_pays_the_loss_award_and_box_once()
    {
        // Only the client gets the harsh trap; the server keeps its own content.
        using var run = LogInInside(Server, 4, role => role.Run!.Morale = 2, _harshTrap.Value);
        var map = run.MapOf();
        run.ThrowRemote(3);
        var trap = run.WaitForDialog<GetMoneyEventDlg>();
        // The trap dialog ignores taps until this flag is set, so tapping earlier would leave it
        // open.
        run.RunUntil(() => trap.IsCloseInClick);
        // val keeps the full loss from the table, while morale stops at zero: 2 - 5 = -3 is shown
        // and sent as 0.
        Assert.Equal(-5, trap.val);
        run.Ui.TapAt(new Vector2(20, 20));

        var reset = run.WaitForDialog<GameResetDlg>();
        Assert.Equal(GameResetDlg.ExitFailed, reset.mExitFlag);
        Assert.Equal("0/20", run.Ui.Text(Map + "gongnengla/touxiang/hp/hpTXT"));
        run.RunUntil(() => PlayerData.Instance.curCengInd == 5);
        // Both calls meet a morale of 0 again, and neither may open a second result dialog.
        map.OnServerCorrection();
        map.UpdateShiqiNum();
        Settle(run);
        Assert.Single(map.dlgMgr.OfType<GameResetDlg>());
        Assert.Equal("80", run.Ui.Text(Reset + "jinbi/Text (2)"));
        Assert.Equal("士气耗尽，第1关未通关", run.Ui.Text(Reset + "shibai/zhuangtai"));
        Assert.Single(reset.mBoxRqs!.Children);
        // A failed run cannot be resumed, so there is no cancel button.
        Assert.False(run.IsShown(Reset + "quxiao"));
        // The last step must be stored before the exit is confirmed, because the run is gone from
        // the role afterwards.
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run is { Morale: 0, LayerIndex: 5 });

        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => run.Layer is MainUIContr);
        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        Assert.Null(stored.Run);
        // The loss award of 80 and one box are added once: 380 gold and 4 boxes.
        Assert.Equal((300 + 80, 3 + 1), (stored.Gold, stored.Equipment.BoxCount));
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_lost_answer_to_going_back_is_asked_again_and_the_repeat_leads_to_town_paid_once()
    {
        using var run = LogInInside(Server, 1);
        var map = run.MapOf();
        run.Ui.Click(Map + "tuichu");
        run.WaitForDialog<GameResetDlg>();
        // The first answer goes nowhere, as if it were lost on the way.
        var answers = 0;
        // The map's handler gives way to a counter, so the first answer arrives but does not move
        // the map to town.
        Main.mNetMgr.UnRegisterMsg(MsgIDDefines.S2C_RESPONSE_GOBACK_CITY_ID, 1);
        Main.mNetMgr.OnArrival(map, MsgIDDefines.S2C_RESPONSE_GOBACK_CITY_ID, () => answers++, 3);
        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => answers == 1);
        Assert.IsType<MaoxianUIContr>(run.Layer);
        // With the handler back in place, nothing is clicked again: the client repeats the request
        // by itself and the second answer takes it to town.
        Main.mNetMgr.On<S2C_Response_Goback_City>(map, map.OnGobackResult);

        run.RunUntil(() => run.Layer is MainUIContr);
        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        Assert.Equal((300, 3), (stored.Gold, stored.Equipment.BoxCount));
        // The repeat found the role in town already, which is the exit done: nothing to refuse.
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void Going_back_that_is_never_answered_offers_the_way_back_to_login_after_the_time_out()
    {
        var wallClock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        using var run = LogInInside(Server, 1, wallClock: wallClock);
        run.Ui.Click(Map + "tuichu");
        var reset = run.WaitForDialog<GameResetDlg>();
        // The answer is dropped on the client alone; the request still goes out.
        Main.mNetMgr.UnRegisterMsg(MsgIDDefines.S2C_RESPONSE_GOBACK_CITY_ID, 1);
        run.Ui.Click(Reset + "guanbi");

        // Wall time, not game time: fast headless frames do not give up early.
        run.Host.RunFor(MaoxianUIContr.GobackTimeoutSeconds + 2);
        // The clock now stands one second short of the time-out, and the two seconds added later
        // take it one second past.
        wallClock.Advance(TimeSpan.FromSeconds(MaoxianUIContr.GobackTimeoutSeconds - 1));
        run.Host.Step(3);
        Assert.False(run.IsShown(Reset + "wangluo"));
        wallClock.Advance(TimeSpan.FromSeconds(2));
        run.RunUntil(() => run.IsShown(Reset + "wangluo"), 5);
        run.Ui.Click(Reset + "wangluo/denglu");
        run.RunUntil(() => run.Layer is LoginUILayer);
        run.LogInToTown();
        // The new login lands in town with no stage under way, which curGateID shows as -1.
        Assert.Equal(-1, PlayerData.Instance.curGateID);
    }

    [Fact]
    public void A_cleared_stage_shows_the_win_and_pays_the_win_award_and_the_boxes_of_its_last_layers()
    {
        // The server has seen the boss fall on the last layer; the map shows the end as the battle's return does.
        using var run = LogInInside(Server, 14, role => role.Run!.BossWon = true);
        run.MapOf().OpenResetDlg(GameResetDlg.ExitWon);
        run.WaitForDialog<GameResetDlg>();
        Assert.True(run.IsShown(Reset + "chenggon"));
        Assert.False(run.IsShown(Reset + "shibai"));
        Assert.Equal("300", run.Ui.Text(Reset + "jinbi/Text (2)"));

        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => run.Layer is MainUIContr);
        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        // The win adds 300 gold and 2 boxes, and the furthest stage moves on to 2.
        Assert.Equal((300 + 300, 3 + 2, 2), (stored.Gold, stored.Equipment.BoxCount, stored.GateRecode));
        Assert.Empty(Server.Refusals());
    }
}
