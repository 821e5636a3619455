/*
 * Drives the client against a local server and checks that a role survives refused logins, a
 * stopped server, an unknown account, a reset and half-written files. A test starts a ClientRun,
 * taps objects by their path, steps frames until a condition holds, then compares the tips, the
 * stored settings, the account store and the server's sessions. DeviceWithRole prepares a folder
 * that already remembers a role, and WaitForQuestion gives the path under which a question's two
 * buttons are found. What button1 and button2 mean depends on the question being asked.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Town;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>Getting the role logged in whatever happens: refusals, unknown accounts, an IPv6 server, resets and damaged files never lose it.</summary>
public sealed class AccountSafetyTests : LocalServerTests
{
    private const string Logo = "UICanvas/LoginUI/logo/Button";

    [Theory]
    [InlineData("password", "登录密码不正确")]
    [InlineData("version", "游戏版本与服务器不一致，请更新游戏")]
    public void A_refused_login_closes_its_connection_says_why_and_the_next_tap_logs_in(string wrong, string tip)
    {
        using var run = ClientRun.Start(Server.Port);
        run.Agree();
        // Both values outlive this run, so the finally block puts them back even when a wait
        // fails. Left changed, they would also get the login at the end of this test refused.
        var (password, version) = (serverConfig.loginPassword, LoginUILayer.ServerVersion);
        try
        {
            if (wrong == "password") serverConfig.loginPassword = "not the password";
            else LoginUILayer.ServerVersion = "v 0.9.0";
            run.Ui.Click(Logo);
            run.RunUntil(() => run.Tips().Contains(tip));
            // The tip alone does not show that the attempt is over: both ends must have dropped
            // the connection before the next login begins.
            run.RunUntil(() => !Main.mNetMgr.net.IsConnected && Server.SessionCount == 0);
        }
        finally
        {
            (serverConfig.loginPassword, LoginUILayer.ServerVersion) = (password, version);
        }

        run.LogInToTown();
        Assert.NotEmpty(run.StoredSettings().GetString("roleid"));
    }

    [Fact]
    public async Task A_server_that_is_down_is_said_so_and_a_tap_once_it_is_back_logs_in()
    {
        using var run = ClientRun.Start(Server.Port);
        run.Agree();
        // Stopped only after the client is up and the agreement accepted, so the tap is what meets
        // the missing server.
        await Server.StopAsync();

        run.Ui.Click(Logo);
        // No frames are stepped here beyond the click itself, so the refusal has to be on screen
        // by the time Click returns.
        Assert.Contains("无法连接服务器，请检查网络后重试", run.Tips());
        Assert.IsType<LoginUILayer>(run.Layer);

        // The running client keeps the port it was started with, so the login below works only if
        // the server comes back on that same port.
        Server.StartAgain();
        run.LogInToTown();
    }

    [Fact]
    public async Task A_server_on_an_ipv6_address_is_reached_through_its_bracketed_literal()
    {
        // Listens on the IPv6 loopback. The client is given the literal in brackets, as in a URL,
        // where they keep its colons apart from the one before a port.
        await using var server6 = LocalServer.Start(bind: "::1");
        using var run = ClientRun.Start(server6.Port);
        ((LoginUILayer)run.Layer!).ip = "[::1]";
        run.Agree();

        run.LogInToTown();
        // The base class's server is there as well, so the session is counted on this one to prove
        // which server was reached.
        Assert.Equal(1, server6.SessionCount);
    }

    [Fact]
    public void An_unknown_account_offers_another_try_or_a_new_role_and_keeps_the_old_name()
    {
        var device = ClientRun.NewDevice();
        // Written before the client starts, so its first login already uses a name that has no
        // role on the server.
        File.WriteAllText(Path.Combine(device, AccountStore.FileName),
            """{"Current":{"Account":"nobody here","RoleId":"77"},"Previous":[]}""");
        using var run = ClientRun.Start(Server.Port, device);
        run.Agree();

        run.Ui.Click(Logo);
        var question = WaitForQuestion(run);
        Assert.Equal("服务器上没有这个账号的角色。", run.Ui.Text(question + "/bg/question"));
        run.Ui.Click(question + "/button2"); // 重试
        // Trying again changes nothing on the server, so the same question has to come back, still
        // offering a new role.
        question = WaitForQuestion(run);
        Assert.Equal("新建角色", run.Ui.Text(question + "/button1/label"));

        run.Ui.Click(question + "/button1");
        run.RunUntil(() => run.Layer is MainUIContr, 30);
        var stored = AccountStore.Open(run.Host.World);
        Assert.NotEqual("nobody here", stored.Current.Account);
        Assert.Equal(stored.Current.RoleId, run.StoredSettings().GetString("roleid"));
        // The replaced account moves to the previous ones with its name and role id intact, so
        // making a new role does not lose the old one.
        Assert.Equal([new StoredAccount("nobody here", "77")], stored.Previous);
    }

    [Fact]
    public void A_reset_asks_first_can_be_cancelled_and_can_be_undone_from_the_settings()
    {
        var (device, roleId) = DeviceWithRole();
        using var run = ClientRun.Start(Server.Port, device);

        run.Ui.Click("UICanvas/LoginUI/chongzhi");
        var question = WaitForQuestion(run);
        Assert.Equal("确定要重置账号吗？", run.Ui.Text(question + "/bg/question"));
        Assert.Equal(("确定", "取消"), (run.Ui.Text(question + "/button1/label"), run.Ui.Text(question + "/button2/label")));
        run.Ui.Click(question + "/button2");
        Assert.Empty(Questions(run));
        Assert.Equal(roleId, run.StoredSettings().GetString("roleid"));

        run.Ui.Click("UICanvas/LoginUI/chongzhi");
        run.Ui.Click(WaitForQuestion(run) + "/button1");
        Assert.Contains("重置成功!", run.Tips());
        // GetString returns "absent" for a missing key, so this passes only when each key is
        // present with an empty value.
        var stored = run.StoredSettings();
        foreach (var key in new[] { "unName", "roleid", "yinsiflag" })
            Assert.Equal("", stored.GetString(key, "absent"));

        run.Ui.Click("UICanvas/LoginUI/zheshi");
        run.Host.Step(2);
        var settings = run.Require("UICanvas").GetComponentsInChildren<SettingDlg>().Single().Transform.GetPath();
        Assert.Equal("ID " + roleId, run.Ui.Text(settings + "/restore/role1/label"));
        // Only one role has been reset on this device, so the second restore button has nothing to
        // offer and stays hidden.
        Assert.False(run.IsShown(settings + "/restore/role2"));
        run.Ui.Click(settings + "/restore/role1");
        Assert.Contains("已恢复角色 ID " + roleId, run.Tips());

        run.LogInToTown();
        Assert.Equal(roleId, run.StoredSettings().GetString("roleid"));
        // The name on screen is compared with the server's record for the old id, which shows that
        // the town opened with that role and not just that the id was stored.
        Assert.Equal(Server.LoadRole(uint.Parse(roleId)).NickName, run.Ui.Text("UICanvas/MainUIPanel/Imagedfsadffdssfd/diban/mingziTXT"));
    }

    [Fact]
    public void Damaged_files_keep_the_role_and_every_damaged_copy()
    {
        var (device, roleId) = DeviceWithRole();

        // Each pass damages one of the two files that remember the account, leaving the other to
        // recover from. The third pass can succeed only if the second left a usable account file
        // behind. Damaging settings.json twice also checks that its second damaged copy does not
        // replace the first, hence the counts of 2 and 1 below.
        foreach (var damaged in new[] { "settings.json", AccountStore.FileName, "settings.json" })
        {
            File.WriteAllText(Path.Combine(device, damaged), "{ half written");
            using var run = ClientRun.Start(Server.Port, device);
            // Consent is kept in the settings, so damage there may bring the agreement back; it is
            // accepted only if it is showing.
            if (run.IsShown("UICanvas/LoginUI/ScrollView388338")) run.Agree();
            run.LogInToTown();
            Assert.Equal(roleId, run.StoredSettings().GetString("roleid"));
        }

        Assert.Equal(2, Directory.GetFiles(device, "settings.json.damaged-*").Length);
        Assert.Single(Directory.GetFiles(device, AccountStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void With_both_copies_of_the_account_damaged_no_role_is_made_until_the_player_asks_for_one()
    {
        var (device, roleId) = DeviceWithRole();
        File.WriteAllText(Path.Combine(device, "settings.json"), "{ half written");
        File.WriteAllText(Path.Combine(device, AccountStore.FileName), "{ half written");
        using var run = ClientRun.Start(Server.Port, device);
        run.Agree();

        run.Ui.Click(Logo);
        var question = WaitForQuestion(run);
        // The question must name the damaged copy that was set aside, so the player can find it.
        string kept = Assert.Single(Directory.GetFiles(device, AccountStore.FileName + ".damaged-*"));
        Assert.Contains(kept, run.Ui.Text(question + "/bg/question"));
        run.Ui.Click(question + "/button2"); // 取消
        // Thirty frames give a login that wrongly carried on after the cancel time to show up as a
        // question, a new layer or a session.
        run.Host.Step(30);
        Assert.Empty(Questions(run));
        Assert.IsType<LoginUILayer>(run.Layer);
        Assert.Equal(0, Server.SessionCount);

        // Asked again on the next start, until the player chooses.
        Assert.Equal([kept], AccountStore.Open(run.Host.World).LostCopies);
        run.Ui.Click(Logo);
        run.Ui.Click(WaitForQuestion(run) + "/button1"); // 新建角色
        run.RunUntil(() => run.Layer is MainUIContr, 30);
        Assert.NotEqual(roleId, run.StoredSettings().GetString("roleid"));
        // Choosing a new role settles the matter: the lost copies are no longer reported, so the
        // question will not return.
        Assert.Empty(AccountStore.Open(run.Host.World).LostCopies);
    }

    /// <summary>A device that has logged in once and closed: its folder and the role id it remembers.</summary>
    private (string Device, string RoleId) DeviceWithRole()
    {
        (string Device, string RoleId) device;
        // The block closes this client before the folder is handed on, because the caller starts
        // another client on it.
        using (var first = ClientRun.Start(Server.Port))
        {
            first.Agree();
            first.LogInToTown();
            device = (first.DeviceFolder, first.StoredSettings().GetString("roleid"));
        }

        // The server may notice the closed connection a little later. Waiting here keeps this
        // session out of the callers' own SessionCount checks.
        Server.WaitForNoSession();
        return device;
    }

    private static List<ExitGameDlg> Questions(ClientRun run) => run.Require("UICanvas").GetComponentsInChildren<ExitGameDlg>();

    /// <summary>
    /// Waits for exactly one question, gives it one more frame, and returns its path. Call it again
    /// after each answer, since the next question may be a different object.
    /// </summary>
    private static string WaitForQuestion(ClientRun run)
    {
        run.RunUntil(() => Questions(run).Count == 1);
        run.Host.Step();
        return Questions(run).Single().Transform.GetPath();
    }
}
