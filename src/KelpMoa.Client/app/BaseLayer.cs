using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>
/// A full-screen screen with its stack of dialogs. It subscribes to its messages when it starts; the
/// subscriptions end when it is destroyed.
/// </summary>
public abstract class BaseLayer : Component
{
    public readonly Stack<BaseDialog> dlgMgr = new();

    /// <summary>The layer root's image: it takes touches only while a dialog is open.</summary>
    public Image? mPanel;

    public NetworkManager mNetMgr = null!;

    protected override void Start()
    {
        mNetMgr = Main.mNetMgr;
        addCommand();
        mPanel = GetComponent<Image>();
        SetPanelTouchable(false);
    }

    /// <summary>False where keys must not touch the screen or its popups (a battle playing out).</summary>
    public virtual bool AcceptsKeys => true;

    public virtual void addCommand() { }

    public virtual void removeCommand() { }

    protected override void OnDestroy() => removeCommand();

    /// <summary>A replaced screen hears no more messages, though it is destroyed only at the end of the frame.</summary>
    public void StopListening() => DisposeOwned();

    public void AddDlg(BaseDialog dlg)
    {
        dlg.mLayer = this;
        dlgMgr.Push(dlg);
        SetPanelTouchable(true);
    }

    /// <summary>Closes the top dialog, whichever dialog asked.</summary>
    public void closeDlg()
    {
        if (dlgMgr.Count == 0) return;
        var dlg = dlgMgr.Pop();
        if (dlg) Destroy(dlg.mBackgroudPanel ? dlg.mBackgroudPanel : dlg.GameObject);
        if (dlgMgr.Count == 0) SetPanelTouchable(false);
    }

    /// <summary>Closes every dialog, top first, removing their handlers too.</summary>
    public void ClearAllDlg()
    {
        while (dlgMgr.Count > 0)
        {
            var top = dlgMgr.Peek();
            if (top) top.StopListening();
            closeDlg();
        }
    }

    /// <summary>
    /// The screen and its dialogs go at once instead of at the end of the frame, so nothing of theirs (a
    /// routine's next step, a late update, a tween's callback) runs after this call.
    /// </summary>
    public void DestroyNow()
    {
        StopListening();
        while (dlgMgr.Count > 0)
        {
            var dlg = dlgMgr.Pop();
            if (dlg) DestroyImmediate(dlg.mBackgroudPanel ? dlg.mBackgroudPanel : dlg.GameObject);
        }
        DestroyImmediate(GameObject);
    }

    private void SetPanelTouchable(bool touchable)
    {
        if (mPanel) mPanel!.RaycastTarget = touchable;
    }
}
