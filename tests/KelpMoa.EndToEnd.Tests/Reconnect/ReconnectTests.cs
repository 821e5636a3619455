/*
 * Stops, drains or kills the server under a running client and checks what the client shows once
 * it is back. Most tests follow one path: log in, take the server away, wait for the overlay,
 * start the server again, wait for the overlay to go, then compare the screen with the stored
 * role. Some edit the stored role while the server is down, so the expected values come from the
 * store and not from what the client remembered. The town layer survives a reconnect and is
 * redrawn, while an adventure map is replaced by a new one, which is why the waits differ.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Client.Reconnect;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Adventure;
using KelpMoa.EndToEnd.Tests.Equip;
using KelpMoa.Rules;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>A lost connection never loses the role: the client reconnects by itself and redraws from what the server holds.</summary>
public sealed class ReconnectTests : LocalServerTests
{
    private const string Overlay = "UICanvas/ReconnectPanel";
    private const string Bar = TownVisit.MainScreen + "/Imagedfsadffdssfd/";

    /// <summary>
    /// The base wait doubles from 1 second and is capped at 10, and the spread then adds or takes
    /// up to a quarter. Attempt 4 with spread 1 gives 8 * 1.25 = 10. Attempt 5 with spread 1 gives
    /// 10 * 1.25 = 12.5, so the cap applies before the spread and the final wait can exceed ten
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f)]
    [InlineData(2, 0f, 2f)]
    [InlineData(3, 0f, 4f)]
    [InlineData(4, 0f, 8f)]
    [InlineData(5, 0f, 10f)]
    [InlineData(40, 0f, 10f)]
    [InlineData(1, -1f, 0.75f)]
    [InlineData(3, 1f, 5f)]
    [InlineData(4, -1f, 6f)]
    [InlineData(4, 1f, 10f)]
    [InlineData(5, 1f, 12.5f)]
    [InlineData(40, -1f, 7.5f)]
    public void Attempts_wait_longer_each_time_up_to_ten_seconds_each_a_quarter_more_or_less(int attempt, float spread, float seconds) =>
        Assert.Equal(seconds, ReconnectMgr.DelayBefore(attempt, spread));

    [Fact]
    public async Task Attempts_wait_on_wall_time_however_fast_the_frames_run()
    {
        // This clock moves only through Advance, which separates wall time from the frame time
        // that RunFor plays through.
        var wallClock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(TimeProvider.System.GetUtcNow());
        using var run = MapVisit.LogInInside(Server, 1, wallClock: wallClock);
        var reconnect = run.Main.GetComponent<ReconnectMgr>()!;

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        // Sixty seconds of frames pass while the wall clock stands still, so the first attempt
        // must still be waiting.
        run.Host.RunFor(60f);
        Assert.Equal(1, reconnect.mAttempt);

        // Spread 1 gives the longest first wait, 1 * 1.25 = 1.25 seconds, so the attempt is due
        // whatever spread the client drew.
        wallClock.Advance(TimeSpan.FromSeconds(ReconnectMgr.DelayBefore(1, 1f)));
        run.Host.Step(2);
        Assert.Equal(2, reconnect.mAttempt);
        Server.StartAgain();
    }

    [Fact]
    public async Task A_server_stopped_in_town_is_waited_for_behind_the_overlay_and_the_town_comes_back_as_the_server_holds_it()
    {
        using var run = TownVisit.LogIn(Server);
        var town = run.MainUI();
        var page = EquipPageTests.OpenPage(run);
        run.Ui.Click(EquipPageTests.Path(page, "diban/caokong/shaizi"));
        run.RunUntil(() => page.equipSelectPanel!.ActiveSelf);
        var roleId = run.RoleId();

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Assert.Equal("网络已断开，正在重连…", run.Ui.Text(Overlay + "/bg/tip"));
        Assert.Equal("返回登录", run.Ui.Text(Overlay + "/bg/fanhui/label"));
        // The town button is still there behind the overlay, but a click on it must not get
        // through.
        Assert.Throws<InvalidOperationException>(() => run.Ui.Click(TownVisit.MainScreen + "/maoxian"));

        // While the server is down its store changes; what it holds then is what the client must show.
        Server.EditRole(roleId, role => role.Gold = 4321);
        var reconnect = run.Main.GetComponent<ReconnectMgr>()!;
        // The count is 1 during the first wait, so reaching 3 means that two attempts have already
        // failed against the stopped server.
        run.RunUntil(() => reconnect.mAttempt >= 3);
        Assert.True(run.IsShown(Overlay));

        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60);
        run.Host.Step(2);
        // The town layer itself is kept, while the equipment page on it is a new object, so the
        // page has to be fetched again before its labels are read.
        Assert.Same(town, run.Layer);
        Assert.True(Main.mNetMgr.mIsLoggedIn);
        Assert.Equal("4321", run.Ui.Text(Bar + "jinbi/shu1"));
        var stored = Server.LoadRole(roleId);
        var reopened = run.MainUI().mEquipPage!;
        Assert.NotSame(page, reopened);
        Assert.Equal(stored.Equipment.BoxCount.ToString(), run.Ui.Text(EquipPageTests.Path(reopened, "diban/caokong/shuliang")));
        // Pins the number itself; the comparison above would also pass if label and store agreed
        // on a wrong count.
        Assert.Equal(2, stored.Equipment.BoxCount);
        Assert.Equal(stored.Soldiers.Select(s => s.Id).Order(), PlayerData.Instance.mSoldierInfos.Select(s => s.id).Order());
        // The count of the role's data went beside the town's badge observer, which still follows the equipment.
        Assert.True(Main.mNetMgr.mMsgDispach[KelpMoa.Protocol.MsgIDDefines.S2CD_RESPONSE_ROLE_EQUIPS_ID].ContainsKey(3));

        // The reconnected session serves requests as the first one did, and nothing reached it out of turn.
        run.Ui.Click(TownVisit.MainScreen + "/maoxian");
        Assert.Null(run.MainUI().mEquipPage);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public async Task A_decompose_question_open_when_the_server_went_goes_with_its_page_and_the_redrawn_find_is_decided_once_back()
    {
        // The role starts with a find already drawn and undecided, so the page has something to
        // decompose without a roll.
        using var run = Town.SeededRole.LogIn(Server, role => role.Equipment.Drawn = new EquipItem(302, 1, [new(1102, 8)]));
        var page = EquipPageTests.OpenPage(run);
        run.Ui.Click(EquipPageTests.Path(page, "diban2/fenjie"));
        run.Host.Step();
        // Kept from before the stop, because the check below is about this very object and not
        // about a question the redrawn page may open.
        var question = page.mDecomposeQuestion!;

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60);
        run.Host.Step(2);

        // The old page's question would cover the redrawn page and decide for a page that is gone.
        Assert.True(question.IsDestroyed);
        var redrawn = run.MainUI().mEquipPage!;
        Assert.True(redrawn.equipSelectPanel!.ActiveSelf);
        run.Ui.Click(EquipPageTests.Path(redrawn, "diban2/fenjie"));
        run.Host.Step();
        run.Ui.Click(redrawn.mDecomposeQuestion!.Transform.GetPath() + "/button1");
        run.RunUntil(() => !redrawn.equipSelectPanel.ActiveSelf);
        // The empty Drawn in the store shows that the decision reached the server through the new
        // session, not just that the panel closed.
        Assert.Null(Server.LoadRole(run.RoleId()).Equipment.Drawn);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public async Task A_server_stopped_during_a_run_reopens_the_map_at_the_layer_and_counters_the_server_holds()
    {
        using var run = MapVisit.LogInInside(Server, 1);
        var firstMap = run.MapOf();
        var roleId = PlayerData.Instance.roleID;

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Assert.Throws<InvalidOperationException>(() => run.Ui.Click(MapVisit.Map + "shaizi"));
        // Edited after the overlay is up, so the client cannot have heard of these values before
        // it reconnects; the labels below must come from the new session.
        Server.EditRole(roleId, role =>
        {
            role.Run!.Morale = 7;
            role.Gold = 1234;
        });
        Server.StartAgain();

        // A hidden overlay alone is not enough: the layer must be a different map from the first
        // and have its mCurDige set, or the checks could read the old or a half-built map. The
        // limit of 60 leaves room for the growing waits between attempts.
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        MapVisit.Settle(run);
        var stored = Server.LoadRole(roleId).Run!;
        Assert.Equal(1, stored.LayerIndex);
        Assert.Equal(1, PlayerData.Instance.curCengInd);
        Assert.Equal("7/20", run.Ui.Text(MapVisit.Map + "gongnengla/touxiang/hp/hpTXT"));
        Assert.Equal("1234", run.Ui.Text(MapVisit.Map + "gongnengla/touxiang/jinbi/shu1"));
        Assert.Equal(stored.RemoteDice.ToString(), run.MapOf().yaokongNumTxt!.Value);
        Assert.True(run.IsShown(MapVisit.Map + "shaizi"));
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public async Task A_map_replaced_by_the_reconnect_sends_nothing_into_the_new_session()
    {
        using var run = MapVisit.LogInInside(Server, 1);
        var firstMap = run.MapOf();
        // Attached to the first map's own object, so it lives exactly as long as that map does.
        var reporter = firstMap.GameObject.AddComponent<LateReporter>();

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        // Armed only once the connection is gone; earlier it would send its bad layer into the
        // first session and cause a refusal that has nothing to do with the reconnect.
        reporter.Armed = true;
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        MapVisit.Settle(run);

        // A destroyed component converts to false, so this checks that the old map was really torn
        // down and not merely hidden.
        Assert.False(reporter, "the replaced map outlived the reconnect");
        Assert.Empty(Server.Refusals());
    }

    /// <summary>
    /// Stands for what an old screen still has in hand (a routine's next report, a repeated request): once
    /// armed, it reports a layer the server never holds, late in every frame it is logged in.
    /// </summary>
    private sealed class LateReporter : KelpMoa.Engine.Component
    {
        public bool Armed;

        protected override void LateUpdate()
        {
            // The login check keeps it quiet during the outage, so its first chance to send is a
            // frame in which the new session is logged in and the old map still exists.
            if (Armed && Main.mNetMgr.mIsLoggedIn) Main.mNetMgr.SendMsg(new KelpMoa.Protocol.C2S_Update_Gate_CurLayer { gateCurLayer = 99 });
        }
    }

    [Fact]
    public async Task A_server_down_for_maintenance_says_so_while_the_client_keeps_trying_and_a_later_plain_loss_does_not()
    {
        using var run = TownVisit.LogIn(Server);
        var reconnect = run.Main.GetComponent<ReconnectMgr>()!;

        // Unlike StopAsync, draining has the client show the maintenance text, as a tip and in the
        // overlay.
        await Server.DrainAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Assert.Contains(ServerNotice.MaintenanceText, run.Tips());
        Assert.Equal(ServerNotice.MaintenanceText, run.Ui.Text(Overlay + "/bg/tip"));
        // Reaching the second attempt means one has failed since, and that failure must not put
        // the ordinary reconnecting text back.
        run.RunUntil(() => reconnect.mAttempt >= 2);
        Assert.Equal(ServerNotice.MaintenanceText, run.Ui.Text(Overlay + "/bg/tip"));

        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60);
        // The same client now loses the server without a notice; the maintenance text from the
        // first loss must not carry over.
        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        Assert.Equal(ReconnectMgr.Reconnecting, run.Ui.Text(Overlay + "/bg/tip"));
    }

    [Fact]
    public async Task The_overlay_leads_back_to_the_login_screen_and_a_tap_there_logs_in_once_the_server_is_back()
    {
        using var run = TownVisit.LogIn(Server);
        var roleId = run.RoleId();
        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));

        run.Ui.Click(Overlay + "/bg/fanhui");
        run.Host.Step(2);
        Assert.IsType<LoginUILayer>(run.Layer);
        Assert.False(run.IsShown(Overlay));
        // Plays on after leaving, to show that no attempt still pending brings the overlay back
        // over the login screen.
        run.Host.RunFor(12f);
        Assert.False(run.IsShown(Overlay));

        Server.StartAgain();
        run.LogInToTown();
        Assert.Equal(roleId, run.RoleId());
    }

    [Fact]
    public void A_killed_server_process_restarted_on_its_database_gets_the_client_back_to_what_it_acknowledged()
    {
        // Runs the server as a separate process, so it can be killed without the orderly stop that
        // the other tests go through.
        using var server = ServerProcess.Start();
        using var run = ClientRun.Start(server.Port);
        run.Agree();
        run.LogInToTown();
        var page = EquipPageTests.OpenPage(run);
        run.Ui.Click(EquipPageTests.Path(page, "diban/caokong/shaizi"));
        run.RunUntil(() => page.equipSelectPanel!.ActiveSelf);
        var roleId = run.RoleId();
        // Read after the find panel has opened, so the count already includes the answer to the
        // roll. What the player has seen acknowledged is what must survive the kill.
        var acknowledged = run.Ui.Text(EquipPageTests.Path(page, "diban/caokong/shuliang"));
        var gold = run.Ui.Text(Bar + "jinbi/shu1");

        server.Kill();
        run.RunUntil(() => run.IsShown(Overlay));
        // Reads the database directly while the process is dead, so the count must have been
        // written before the kill and cannot come from a later save.
        var stored = LocalServer.LoadRole(server.DatabasePath, roleId);
        Assert.Equal(acknowledged, stored.Equipment.BoxCount.ToString());

        server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay), 60);
        run.Host.Step(2);
        var reopened = run.MainUI().mEquipPage!;
        Assert.Equal(acknowledged, run.Ui.Text(EquipPageTests.Path(reopened, "diban/caokong/shuliang")));
        Assert.Equal(gold, run.Ui.Text(Bar + "jinbi/shu1"));
        Assert.Equal(stored.Gold.ToString(), gold);
        Assert.Equal(stored.Soldiers.Select(s => s.Id).Order(), PlayerData.Instance.mSoldierInfos.Select(s => s.id).Order());
    }
}
