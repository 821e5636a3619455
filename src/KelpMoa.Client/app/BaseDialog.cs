using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>
/// A dialog of the current layer. When it starts it moves into its own full-screen blocker, which takes
/// every touch outside the dialog; such a touch closes the dialog only where that is switched on.
/// </summary>
public abstract class BaseDialog : Component
{
    public BaseLayer? mLayer;
    public GraphicRaycaster? graphicRaycaster;
    public GameObject? mBackgroudPanel;

    private bool _closeInClick;

    protected override void Start()
    {
        addCommand(Main.mNetMgr);
        var uiRoot = LayerManager.UiRoot;
        graphicRaycaster = uiRoot.GetComponent<GraphicRaycaster>();
        if (Main.mResMgr.TryLoadBlockFullPanel() is { } blocker)
        {
            mBackgroudPanel = Instantiate(blocker, uiRoot.Transform);
            mBackgroudPanel.Name = "BlockFullPanel";
            Transform.SetParent(mBackgroudPanel.Transform, worldPositionStays: false);
            EventTriggerListener.Get(mBackgroudPanel).onClick = OnCloseThis;
        }
        SetIsCloseInClick(false);
        EventTriggerListener.Get(GameObject).onClick = OnCloseIngone;
    }

    public virtual void addCommand(NetworkManager mNetMgr) { }

    public virtual void removeCommand(NetworkManager mNetMgr) { }

    public virtual void OnCloseThis(GameObject eventData)
    {
        if (_closeInClick) OnClose();
    }

    public virtual void OnClose()
    {
        removeCommand(Main.mNetMgr);
        mLayer?.closeDlg();
    }

    // The blocker always takes the touches outside the dialog, so nothing behind it reacts; the switch
    // only decides whether such a touch closes the dialog.
    public void SetIsCloseInClick(bool enbale) => _closeInClick = enbale;

    public void SetCurrentLayer(BaseLayer baseLayer) => mLayer = baseLayer;

    public void OnCloseIngone(GameObject eventData) => Log.Debug("click dlg area Ingone it!");
}

/// <summary>A dialog that a touch outside it closes.</summary>
public abstract class BaseDialogCloseInClick : BaseDialog
{
    protected override void Start()
    {
        base.Start();
        SetIsCloseInClick(true);
    }
}
