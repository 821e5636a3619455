/*
 * The quit prompt's two outcomes arrive through Init, which must run before a button or the back
 * key is used. Start wires the buttons, and both of them and the back key end in CloseWith, where
 * back counts as cancel.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>Asks whether to quit; it stands on its own under "UICanvas", outside the layer's dialog stack.</summary>
public sealed class ExitGameDlg : Component, IKeyedDialog
{
    public Button? mOkBtn;
    public Button? mCancelBtn;
    public Action? mOkCallback;
    public Action? mCancelCall;

    public void Init(Action callback, Action cancelCall)
    {
        mOkCallback = callback;
        mCancelCall = cancelCall;
    }

    protected override void Start()
    {
        mOkBtn = Transform.FindButton("button1");
        mCancelBtn = Transform.FindButton("button2");
        mOkBtn?.OnClick.AddListener(() => CloseWith(mOkCallback));
        mCancelBtn?.OnClick.AddListener(() => CloseWith(mCancelCall));
    }

    public Button? DefaultButton => mOkBtn;

    public void OnBackKey() => CloseWith(mCancelCall);

    private void CloseWith(Action? callback)
    {
        // Removal is requested before the callback runs, so a callback that throws cannot leave
        // the prompt standing.
        Destroy(GameObject);
        callback?.Invoke();
    }
}
