/*
 * Runs dialogs, tips and layer changes over the login screen of a headless client and checks what
 * is left after each step. Tests put dialogs on the current layer's stack through Open, act on
 * them by OnClose, a tap or ClearAllDlg, and step a frame before asserting that one is gone. An
 * engine object used as a bool is true while it lives and false once destroyed. The nested dialogs
 * and layers register message ids of their own, so the dispatch table shows whether their
 * subscriptions ended.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.EndToEnd.Tests.App;

/// <summary>Dialogs over the real login screen, with the real blocker and dialog templates; no server.</summary>
public sealed class LayerAndDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one begins at a fresh login
    /// screen. Start returns only once LoginUILayer is active, which is why Layer is used without a
    /// null check.
    /// </summary>
    private readonly ClientRun _run = ClientRun.Start(serverPort: 1);

    public void Dispose() => _run.Dispose();

    private BaseLayer Layer => _run.Layer!;

    [Fact]
    public void Closing_the_upper_of_two_dialogs_leaves_the_lower_and_the_panel_taking_touches()
    {
        var lower = Open<PlainDialog>();
        var upper = Open<PlainDialog>();

        upper.OnClose();
        _run.Host.Step();
        Assert.True(lower);
        Assert.False(upper);
        // The closed dialog's own background must go with it, while the layer's shared mPanel
        // keeps catching touches as long as one dialog is left.
        Assert.False(upper.mBackgroudPanel);
        Assert.True(Layer.mPanel!.RaycastTarget);
        Assert.Equal(1, upper.Removed);

        lower.OnClose();
        _run.Host.Step();
        Assert.False(lower);
        Assert.False(Layer.mPanel.RaycastTarget);
    }

    [Fact]
    public void Close_dialog_always_closes_the_top_one_whichever_asked()
    {
        var lower = Open<PlainDialog>();
        var upper = Open<PlainDialog>();

        // The call is made on the lower dialog, yet the upper one goes: closing works on the top
        // of the stack, not on the caller.
        lower.OnClose();
        _run.Host.Step();
        Assert.True(lower);
        Assert.False(upper);
    }

    [Fact]
    public void A_touch_outside_a_plain_dialog_does_nothing_and_reaches_nothing_behind_it()
    {
        // Agreeing stores "1" first, so the last assertion has a value to lose if the tap gets
        // through to the button behind.
        _run.Agree();
        var dialog = Open<PlainDialog>();

        // The reset button lies outside the dialog, behind the blocker.
        _run.Ui.TapAt(_run.Ui.ScreenCentre("UICanvas/LoginUI/chongzhi"));
        _run.Host.Step();
        Assert.True(dialog);
        Assert.Empty(_run.Tips());
        Assert.Equal("1", _run.StoredSettings().GetString(LoginUILayer.AgreementKey));
    }

    [Fact]
    public void A_close_in_click_dialog_closes_on_a_touch_outside_and_never_on_one_inside()
    {
        var dialog = Open<ClosingDialog>();
        var path = dialog.Transform.GetPath();

        _run.Ui.TapAt(_run.Ui.ScreenCentre(path + "/title"));
        _run.Host.Step();
        Assert.True(dialog);

        // A point close to the screen's corner, clear of the dialog; the title tapped before lies
        // inside it.
        _run.Ui.TapAt(new System.Numerics.Vector2(10, 10));
        _run.Host.Step();
        Assert.False(dialog);
        Assert.Empty(Layer.dlgMgr);
    }

    [Fact]
    public void Clearing_the_dialogs_closes_every_one_and_takes_their_handlers_away()
    {
        // Clearing an empty stack must do no harm.
        Layer.ClearAllDlg();
        Assert.Empty(Layer.dlgMgr);

        var first = Open<PlainDialog>();
        var second = Open<PlainDialog>();
        Layer.ClearAllDlg();
        _run.Host.Step();
        Assert.False(first);
        Assert.False(second);
        Assert.Equal((1, 1), (first.Removed, second.Removed));
        Assert.False(Layer.mPanel!.RaycastTarget);
        // PlainDialog.removeCommand only counts its calls, so the ids have to leave the table
        // without its help.
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(first.ListenedId));
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(second.ListenedId));
    }

    [Fact]
    public void Tips_shown_together_each_keep_their_own_timeline()
    {
        Main.FlyCommonTip("一");
        _run.Host.RunFor(0.5f);
        Main.FlyCommonTip("二");
        _run.Host.Step();
        Assert.Equal(["一", "二"], _run.Tips());

        // The second tip starts about 0.5 s after the first. Here the first is about 1.6 s old and
        // gone, the second 1.1 s old and still up; 0.6 s later the second has passed 1.6 s too.
        _run.Host.RunFor(1.1f);
        Assert.Equal(["二"], _run.Tips());
        _run.Host.RunFor(0.6f);
        Assert.Empty(_run.Tips());
    }

    [Fact]
    public void A_new_layer_replaces_the_old_one_and_its_subscriptions_end_with_it()
    {
        // The login screen listens for the login answer only while its login is out.
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(KelpMoa.Protocol.MsgIDDefines.S2C_RESPONSE_LOGIN_ID));
        // Both layers are built from the loading panel; only the component type and the name
        // differ.
        var template = (GameObject)Main.mResMgr.TryLoadLoadingPanel()!;
        Main.mLayerMgr.CreateNewLayer<ListeningLayer>(template, "First");
        _run.Host.Step(2);
        Assert.True(Main.mNetMgr.mMsgDispach.ContainsKey(ListeningLayer.ListenedId));

        var next = Main.mLayerMgr.CreateNewLayer<EmptyLayer>(template, "Next");
        _run.Host.Step(2);

        Assert.Same(next, Main.mLayerMgr.mCurActiveLayer);
        Assert.Null(_run.Ui.Find("UICanvas/LoginUI"));
        Assert.Null(_run.Ui.Find("UICanvas/First"));
        Assert.NotNull(_run.Ui.Find("UICanvas/Next"));
        // ListeningLayer has no removal code of its own, so the id is gone only because the layer
        // was replaced.
        Assert.False(Main.mNetMgr.mMsgDispach.ContainsKey(ListeningLayer.ListenedId));
    }

    private T Open<T>() where T : BaseDialog, new()
    {
        var template = Main.mResMgr.TryLoadSettingPanel()!;
        var dialog = EngineObject.Instantiate(template, LayerManager.UiRoot.Transform).AddComponent<T>();
        Layer.AddDlg(dialog);
        _run.Host.Step();
        return dialog;
    }

    private sealed class EmptyLayer : BaseLayer;

    private sealed class ListeningLayer : BaseLayer
    {
        public const ushort ListenedId = 60000;

        public override void addCommand() => mNetMgr.OnArrival(this, ListenedId, () => { }, 1);
    }

    private class PlainDialog : BaseDialog
    {
        /// <summary>Each dialog of a stack listens to an id of its own, from the stack's height when it opened.</summary>
        public ushort ListenedId { get; private set; }

        public int Removed { get; private set; }

        public override void addCommand(NetworkManager mNetMgr)
        {
            // Needs mLayer to be set already. If two dialogs shared an id, the table could not
            // show which of them had left its handler behind.
            ListenedId = (ushort)(60000 + mLayer!.dlgMgr.Count);
            mNetMgr.OnArrival(this, ListenedId, () => { }, 3);
        }

        public override void removeCommand(NetworkManager mNetMgr) => Removed++;
    }

    private sealed class ClosingDialog : BaseDialogCloseInClick;
}
