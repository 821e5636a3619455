using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.App;

/// <summary>
/// A dialog of the current layer. When it starts it moves into its own full-screen blocker, which takes
/// every touch outside the dialog; such a touch closes the dialog only where that is switched on.
/// </summary>
public abstract class BaseDialog : Component, IKeyedDialog
{
    public BaseLayer? mLayer;
    public GraphicRaycaster? graphicRaycaster;
    public GameObject? mBackgroudPanel;

    public const float PassThroughDim = 0.25f;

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

    /// <summary>
    /// Escape does what the player's own way out does: a touch outside where that closes the dialog, else its
    /// close button (which may send something first). A dialog with neither waits for its own buttons.
    /// </summary>
    public virtual void OnBackKey()
    {
        if (_closeInClick) OnClose();
        else if (Transform.Find(CloseButtonPath)?.GameObject.GetComponent<Button>() is { } close
            && close.GameObject.ActiveInHierarchy && close.IsInteractable()) close.OnClick.Invoke();
    }

    /// <summary>Where the dialog's close button sits, for the back key.</summary>
    protected virtual string CloseButtonPath => "guanbi";

    /// <summary>The dialog's own close button, where it has one.</summary>
    public GameObject? CloseButton => Transform.Find(CloseButtonPath)?.GameObject;

    /// <summary>The button Enter and Space press; none unless the dialog names one.</summary>
    public virtual Button? DefaultButton => null;

    public virtual void OnClose()
    {
        StopListening();
        mLayer?.closeDlg();
    }

    /// <summary>A closing dialog hears no more messages, though it is destroyed only at the end of the frame.</summary>
    public void StopListening()
    {
        removeCommand(Main.mNetMgr);
        DisposeOwned();
    }

    // The blocker always takes the touches outside the dialog, so nothing behind it reacts; the switch
    // only decides whether such a touch closes the dialog.
    public void SetIsCloseInClick(bool enbale) => _closeInClick = enbale;

    public bool IsCloseInClick => _closeInClick;

    public void SetCurrentLayer(BaseLayer baseLayer) => mLayer = baseLayer;

    /// <summary>
    /// Lets touches on these buttons of the screen behind through the blocker (a dialog that waits for
    /// the map's die); every other touch outside the dialog is still taken. Call it after the start.
    /// </summary>
    public void PassTouchesThrough(params Selectable?[] targets)
    {
        if (!mBackgroudPanel) return;
        var gap = mBackgroudPanel!.GetComponent<BlockerPassThrough>() ?? mBackgroudPanel.AddComponent<BlockerPassThrough>();
        gap.mTargets.AddRange(targets.Where(t => t is not null)!);
        // A lighter dimming, so the buttons that still work read as working.
        if (mBackgroudPanel.GetComponent<Image>() is { } dim) dim.Alpha = Math.Min(dim.Alpha, PassThroughDim);
    }

    public void OnCloseIngone(GameObject eventData) => Log.Debug("click dlg area Ingone it!");
}

/// <summary>Makes the blocker transparent to touches over a few chosen buttons that are in view.</summary>
public sealed class BlockerPassThrough : Component, ICanvasRaycastFilter
{
    public readonly List<Selectable> mTargets = [];

    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint) =>
        !mTargets.Any(t => t && t.GameObject.ActiveInHierarchy && t.Transform is RectTransform rect && rect.ContainsWorldPoint(screenPoint));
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
