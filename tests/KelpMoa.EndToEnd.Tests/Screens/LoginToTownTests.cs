/*
 * Follows a player from the first start to the town: consent, the loading bar, the role shown in
 * the town, the sound settings and the exit question. What appears on screen is compared with the
 * settings stored in the device folder and with the role the server holds. Tests of what persists
 * close one client and start a second on the same folder, so the second knows only what was
 * written there.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Audio;

namespace KelpMoa.EndToEnd.Tests;

public sealed class LoginToTownTests : LocalServerTests
{
    [Fact]
    public void First_start_asks_for_consent_before_anything_is_sent()
    {
        using var run = ClientRun.Start(Server.Port);
        Assert.True(run.IsShown("UICanvas/LoginUI/ScrollView388338"));

        run.Ui.Click("UICanvas/LoginUI/logo/Button");
        Assert.Contains("请先阅读隐私协议", run.Tips());
        // Half a second gives a connection opened in spite of the missing consent time to show on
        // either end.
        run.Host.RunFor(0.5f);
        Assert.Equal(0, Server.SessionCount);
        Assert.False(Main.mNetMgr.net.IsConnected);

        run.Agree();
        Assert.False(run.IsShown("UICanvas/LoginUI/ScrollView388338"));
        Assert.Equal("1", run.StoredSettings().GetString("yinsiflag"));

        // The tip goes away by itself.
        run.Host.RunFor(2f);
        Assert.Empty(run.Tips());
    }

    [Fact]
    public void Refusing_the_agreement_quits()
    {
        using var run = ClientRun.Start(Server.Port);
        run.Ui.Click("UICanvas/LoginUI/ScrollView388338/jujue");
        Assert.True(run.Host.World.App.QuitRequested);
        // Refusing must leave no consent behind, or the next start would skip the agreement.
        Assert.Equal("", run.StoredSettings().GetString("yinsiflag"));
    }

    [Fact]
    public void Login_fills_the_bar_in_its_shares_and_opens_the_town_with_the_role()
    {
        using var run = ClientRun.Start(Server.Port);
        run.Agree();
        var progress = run.LogInToTown();

        // The progress record holds what the bar read as each loading step began: 10 when the role
        // is received, 20 when the town's resources start loading, and 100 at the end.
        Assert.Equal("10", progress.BarAtStartOf["recvRoleInfo"]);
        Assert.Equal("20", progress.BarAtStartOf["loadMainUIResouce"]);
        Assert.Equal(100f, progress.Loading!.curPer);
        Assert.Equal("100", progress.Loading.mTxtJindu!.Value);

        var roleId = uint.Parse(run.StoredSettings().GetString("roleid"));
        // Read from the server, so the comparisons below show that the town displays the server's
        // figures and not defaults of its own.
        var role = Server.LoadRole(roleId);
        const string bar = "UICanvas/MainUIPanel/Imagedfsadffdssfd/";
        Assert.Equal(role.Gold.ToString(), run.Ui.Text(bar + "jinbi/shu1"));
        Assert.Equal(role.Gems.ToString(), run.Ui.Text(bar + "baoshi/shu2"));
        Assert.Equal(role.NickName, run.Ui.Text(bar + "diban/mingziTXT"));
        Assert.Equal(role.Equipment.BoxLevel.ToString(), run.Ui.Text(bar + "dengji/jishu"));
        // The comparison with the nickname would also hold if both were empty; this rules that
        // out.
        Assert.NotEmpty(run.Ui.Text(bar + "diban/mingziTXT"));
        Assert.NotNull(run.Ui.Find(bar + "touxiangkuang/tupian/head"));
    }

    [Fact]
    public void A_second_start_skips_the_agreement_and_returns_to_the_same_role()
    {
        string device;
        string firstRole;
        string firstAccount;
        // The block closes the first client before the second one starts on its folder.
        using (var first = ClientRun.Start(Server.Port))
        {
            device = first.DeviceFolder;
            first.Agree();
            first.LogInToTown();
            firstRole = first.StoredSettings().GetString("roleid");
            firstAccount = first.StoredSettings().GetString("unName");
        }
        // Without these two checks, a first run that stored nothing could match a second that
        // stored nothing.
        Assert.NotEmpty(firstRole);
        Assert.NotEmpty(firstAccount);

        using var second = ClientRun.Start(Server.Port, device);
        Assert.False(second.IsShown("UICanvas/LoginUI/ScrollView388338"));
        second.LogInToTown();
        Assert.Equal(firstRole, second.StoredSettings().GetString("roleid"));
        Assert.Equal(firstAccount, second.StoredSettings().GetString("unName"));
        Assert.Equal(Server.LoadRole(uint.Parse(firstRole)).NickName, second.Ui.Text("UICanvas/MainUIPanel/Imagedfsadffdssfd/diban/mingziTXT"));
    }

    [Fact]
    public void Settings_toggles_change_the_mixer_at_once_and_persist()
    {
        string device;
        using (var run = ClientRun.Start(Server.Port))
        {
            device = run.DeviceFolder;
            run.Agree();
            run.Ui.Click("UICanvas/LoginUI/zheshi");
            run.Host.Step(2);
            var dialogPath = FindDialog(run);
            var mixer = run.Host.World.Audio.Mixer;
            Assert.Equal(SoundMgr.VolumeOn, mixer.GetFloat(AudioMixer.MusicVolume));

            run.Ui.Click(dialogPath + "/Toggle2");
            // Read straight after the click, with no extra frames, because the mixer has to follow
            // the toggle at once.
            Assert.Equal(AudioMixer.SilentDecibels, mixer.GetFloat(AudioMixer.MusicVolume));
            // Music and effects are separate: switching one off leaves the other at full volume
            // until its own toggle is tapped.
            Assert.Equal(SoundMgr.VolumeOn, mixer.GetFloat(AudioMixer.EffectVolume));
            run.Ui.Click(dialogPath + "/Toggle1");
            Assert.Equal(AudioMixer.SilentDecibels, mixer.GetFloat(AudioMixer.EffectVolume));
            // The fallback of 1 means a missing key would fail, so the 0 must really have been
            // written.
            Assert.Equal(0, run.StoredSettings().GetInt("music_is_on", 1));
            Assert.Equal(0, run.StoredSettings().GetInt("soundeffect_is_on", 1));

            // A touch outside the dialog closes it.
            run.Ui.TapAt(new System.Numerics.Vector2(20, 20));
            run.Host.Step();
            Assert.Empty(run.Layer!.dlgMgr);
        }

        using var again = ClientRun.Start(Server.Port, device);
        again.Host.Step(2);
        Assert.Equal(AudioMixer.SilentDecibels, again.Host.World.Audio.Mixer.GetFloat(AudioMixer.MusicVolume));
        Assert.Equal(AudioMixer.SilentDecibels, again.Host.World.Audio.Mixer.GetFloat(AudioMixer.EffectVolume));
    }

    [Fact]
    public void The_back_key_opens_exactly_one_exit_dialog_until_it_is_cancelled()
    {
        using var run = ClientRun.Start(Server.Port);
        var input = run.Host.World.Input;
        input.FeedKeyDown(KeyCode.Escape);
        // Escape is held for ten frames, and the single dialog afterwards shows that holding the
        // key does not repeat it.
        run.Host.Step(10);
        input.FeedKeyUp(KeyCode.Escape);
        run.Host.Step();
        Assert.Single(ExitDialogs(run));

        run.Ui.Click(ExitDialogs(run).Single().Transform.GetPath() + "/button2");
        Assert.Empty(ExitDialogs(run));
        // Cancelling clears the flag as well as the dialog; the next key press checks that the
        // question can be opened again.
        Assert.False(run.Main.isHasExitGame);

        input.FeedKeyDown(KeyCode.Escape);
        run.Host.Step(2);
        input.FeedKeyUp(KeyCode.Escape);
        Assert.Single(ExitDialogs(run));
        // button1 confirms and requests the quit, where button2 above only dismissed the question.
        run.Ui.Click(ExitDialogs(run).Single().Transform.GetPath() + "/button1");
        Assert.True(run.Host.World.App.QuitRequested);
    }

    private static List<ExitGameDlg> ExitDialogs(ClientRun run) =>
        run.Require("UICanvas").GetComponentsInChildren<ExitGameDlg>();

    /// <summary>
    /// Single throws unless exactly one settings dialog is open, so call this only after the dialog
    /// has been opened and stepped.
    /// </summary>
    private static string FindDialog(ClientRun run) =>
        run.Require("UICanvas").GetComponentsInChildren<SettingDlg>().Single().Transform.GetPath();
}
