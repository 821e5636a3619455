/*
 * Drives a client against a local server to check the town screen and a refused login. For
 * MainScreenTests the base class set-up runs first, then InitializeAsync starts a client on the
 * server's port, agrees and logs in, so its tests begin in the town and share _run.
 * LoginRefusalTests starts its own server and client instead, because its login has to fail.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;

namespace KelpMoa.EndToEnd.Tests.Screens;

/// <summary>The town of a new role, reached through the real login.</summary>
public sealed class MainScreenTests : LocalServerTests
{
    private const string Town = "UICanvas/MainUIPanel/";

    private ClientRun _run = null!;

    public override async Task InitializeAsync()
    {
        // The base goes first because the client needs Server.Port; DisposeAsync undoes this in
        // reverse, client before server.
        await base.InitializeAsync();
        _run = ClientRun.Start(Server.Port);
        _run.Agree();
        _run.LogInToTown();
    }

    public override async Task DisposeAsync()
    {
        _run.Dispose();
        await base.DisposeAsync();
    }

    /// <summary>
    /// Looked up again on each access, so it follows the current layer; the cast throws if that
    /// layer is not the town.
    /// </summary>
    private MainUIContr Screen => (MainUIContr)_run.Layer!;

    [Fact]
    public void The_shop_is_not_open_yet()
    {
        _run.Ui.Click(Town + "shangcheng");
        Assert.Equal(["暂未开放"], _run.Tips());
        Assert.IsType<MainUIContr>(_run.Layer);
    }

    [Fact]
    public void The_chosen_tab_cannot_be_chosen_again_and_the_others_can()
    {
        Assert.Equal(TownPages.GateSelectPageID, Screen.mCurTabResID);
        Assert.False(Screen.mMaoxianBtn!.Interactable);
        Assert.True(Screen.mTaskBtn!.Interactable);

        _run.Ui.Click(Town + "renwu");
        Assert.Equal(TownPages.TaskPageID, Screen.mCurTabResID);
        Assert.False(Screen.mTaskBtn.Interactable);
        Assert.True(Screen.mMaoxianBtn.Interactable);
        Assert.True(Screen.mEquipBtn!.Interactable);
        Assert.True(Screen.mXunlianBtn!.Interactable);

        // Switches by number instead of by click: 3 gives the equip page and 1 the gate selection
        // the town opened with.
        Screen.OnSwitchPage(3);
        Assert.Equal(TownPages.EquipPageID, Screen.mCurTabResID);
        Screen.OnSwitchPage(1);
        Assert.Equal(TownPages.GateSelectPageID, Screen.mCurTabResID);
    }

    [Fact]
    public void A_new_role_with_nothing_to_claim_shows_no_task_badge()
    {
        Assert.False(_run.IsShown(Town + "renwu/tishi"));
    }

    [Fact]
    public void A_refused_stage_entry_says_so_and_leaves_the_town_as_it_is()
    {
        // Held before the refusal, so that Assert.Same can tell the same town from one that was
        // rebuilt.
        var town = Screen;

        town.OnEnterGateResult(new S2CD_Response_Enter_Gate { result = 3, curGateID = 1 });
        _run.Host.Step(2);
        Assert.Same(town, _run.Layer);
        Assert.True(town);
        Assert.Contains(MainUIContr.EnterRefused, _run.Tips());
    }

    [Fact]
    public void The_settings_open_from_the_town_as_a_dialog_of_the_town()
    {
        _run.Ui.Click(Town + "zheshi");
        _run.Host.Step();
        var dialog = Assert.Single(Screen.dlgMgr);
        Assert.IsType<SettingDlg>(dialog);
        var roleId = dialog.Transform.Find("Image/Imag22322/id")!.GameObject.GetComponent<KelpMoa.Engine.UI.Text>()!;
        Assert.Equal(_run.StoredSettings().GetString(LoginUILayer.RoleIdKey), roleId.Value);
    }
}

public sealed class LoginRefusalTests
{
    [Fact]
    public async Task A_refused_login_keeps_the_login_screen_and_registers_nothing()
    {
        await using var server = LocalServer.Start();
        using var run = ClientRun.Start(server.Port);
        // Shows that the password matches the server's default beforehand, so the change on the
        // next line is what makes the login fail.
        Assert.Equal(ServerSettings.DefaultLoginPassword, serverConfig.loginPassword);
        serverConfig.loginPassword = "wrong";
        using var log = new LogLines();
        run.Agree();
        run.Ui.Click("UICanvas/LoginUI/logo/Button");
        run.RunUntil(() => log.Any("login return error = "));
        // A few more steps after the error is logged, so that a late change of layer would still
        // be caught.
        run.Host.Step(3);

        Assert.IsType<LoginUILayer>(run.Layer);
        Assert.Empty(run.StoredSettings().GetString(LoginUILayer.RoleIdKey));
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(KelpMoa.Protocol.MsgIDDefines.S2C_ROLE_DATAIL_INFO_ID));
    }
}
