/*
 * Feeds mouse wheel and key events to a running client and checks what they do to lists and
 * dialogs. Escape closes the top popup through that dialog's own close, and with none open it
 * raises the quit question; Enter and Space press a dialog's default button. Press makes a full
 * key stroke, while the tests for holding a key feed the key down themselves and let frames pass
 * before any release.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Adventure;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests;

public sealed class DesktopInputTests : LocalServerTests
{
    [Fact]
    public void The_wheel_moves_the_ranking_list_under_the_mouse_within_its_ends()
    {
        // Twelve ranked roles make the list longer than its view, so there is something to scroll.
        for (var i = 0; i < 12; i++)
            SeededRole.Create(Server, role => role.Progress = new RankProgress { Gate = 4, Layer = 1, ReachedAt = 1 });
        using var run = SeededRole.LogIn(Server);
        run.Ui.Click("UICanvas/MainUIPanel/rongqi/GateSelectPage/paihuang");
        var dialog = Assert.IsType<RankDlg>(run.Layer!.dlgMgr.Peek());
        run.RunUntil(() => dialog.rankItemRq is { ChildCount: >= 12 } && dialog.ownerMaxLayer is not null);
        run.Host.RunFor(0.1f);
        var list = (RectTransform)dialog.rankItemRq!;
        var listPath = list.Parent!.GetPath();
        var top = list.AnchoredPosition.Y;

        run.Ui.Scroll(listPath, -2);
        Assert.True(list.AnchoredPosition.Y > top);
        // Far more than the two notches scrolled down, so the list must stop at its upper end,
        // back at the starting position.
        run.Ui.Scroll(listPath, 50);
        Assert.Equal(top, list.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Escape_closes_the_open_popup_first_then_asks_to_quit_and_cancels_that_too()
    {
        using var run = ClientRun.Start(Server.Port);
        run.Agree();
        run.Ui.Click("UICanvas/LoginUI/zheshi");
        run.Host.Step(2);
        Assert.Single(run.Layer!.dlgMgr);

        Press(run, KeyCode.Escape);
        Assert.Empty(run.Layer!.dlgMgr);
        Assert.Empty(ExitDialogs(run));

        Press(run, KeyCode.Escape);
        Assert.Single(ExitDialogs(run));
        // With the question already open, Escape cancels it instead of stacking a second one.
        Press(run, KeyCode.Escape);
        Assert.Empty(ExitDialogs(run));
        Assert.False(run.Main.isHasExitGame);

        // Enter presses the exit dialog's default, once however long it is held.
        Press(run, KeyCode.Escape);
        run.Host.World.Input.FeedKeyDown(KeyCode.Return);
        run.Host.Step(5);
        Assert.True(run.Host.World.App.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_barracks_runs_its_own_close_which_sends_the_formation()
    {
        // An empty formation means that any soldier in the set after the tap was put there by the
        // tap.
        using var run = SeededRole.LogIn(Server, role => role.Formation.Clear());
        var barracks = ScreenUi.OpenDialog<BingyingDlg>(BingyingDlg.DialogID)!;
        run.Host.RunFor(0.1f);
        run.Ui.Click(barracks.Transform.GetPath() + "/Image/Image8888/shangzhneg");
        run.Host.RunFor(0.1f);
        Assert.NotEmpty(PlayerData.Instance.mSoldierSet);

        Press(run, KeyCode.Escape);
        run.Host.RunFor(0.1f);
        Assert.Empty(run.Layer!.dlgMgr);
        Assert.Empty(ExitDialogs(run));
        // Closing with Escape must send the new formation just as the dialog's own close does;
        // otherwise client and server would differ here.
        run.AssertServerAgrees(Server);
    }

    [Fact]
    public void Space_presses_the_stage_end_dialogs_way_back_to_town_once_however_long_it_is_held()
    {
        using var run = MapVisit.LogInInside(Server, 1);
        run.Ui.Click(MapVisit.Map + "tuichu");
        run.WaitForDialog<KelpMoa.Client.Adventure.GameResetDlg>();

        // Held down for many frames, Space sends one way back.
        run.Host.World.Input.FeedKeyDown(KeyCode.Space);
        // The key stays down through the change of layer, so the same press could also reach the
        // town; no quit question may result.
        run.RunUntil(() => run.Layer is MainUIContr);
        run.Host.World.Input.FeedKeyUp(KeyCode.Space);
        Assert.Empty(ExitDialogs(run));
        run.AssertServerAgrees(Server);
    }

    /// <summary>
    /// The frame after the release lets the key be seen as up, so a following Press of the same key
    /// counts as a new stroke.
    /// </summary>
    private static void Press(ClientRun run, KeyCode key)
    {
        run.Host.World.Input.FeedKeyDown(key);
        run.Host.Step();
        run.Host.World.Input.FeedKeyUp(key);
        run.Host.Step();
    }

    private static List<ExitGameDlg> ExitDialogs(ClientRun run) =>
        run.Require("UICanvas").GetComponentsInChildren<ExitGameDlg>();
}
