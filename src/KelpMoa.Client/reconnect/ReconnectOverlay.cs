using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Reconnect;

/// <summary>
/// The panel over the current screen while the connection is being restored: it dims the screen and takes
/// every touch, says what is going on and offers the way back to the login screen. It stays above what
/// the screen below opens later; only the exit question and floating tips may show over it.
/// </summary>
public sealed class ReconnectOverlay : Component
{
    public const string ObjectName = "ReconnectPanel";
    public const string TipText = "bg/tip";
    public const string DetailText = "bg/detail";
    public const string BackButton = "bg/fanhui";

    public Text? mTip;
    public Text? mDetail;

    public static ReconnectOverlay? Open(Action onBackToLogin)
    {
        if (Main.mResMgr.LoadDirectPrefab(ResouceMgr.ReconnectPanelRes) is not GameObject template) return null;
        var panel = Instantiate(template, LayerManager.UiRoot.Transform);
        panel.Name = ObjectName;
        var overlay = panel.AddComponent<ReconnectOverlay>();
        overlay.mTip = panel.Transform.FindText(TipText);
        overlay.mDetail = panel.Transform.FindText(DetailText);
        panel.Transform.WireButton(BackButton, onBackToLogin);
        return overlay;
    }

    public void Show(string tip, string detail)
    {
        mTip.SetText(tip);
        mDetail.SetText(detail);
    }

    public void Close() => Destroy(GameObject);

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null || parent.ChildCount == 0) return;
        var top = parent.GetChild(parent.ChildCount - 1);
        if (top != Transform && top.GameObject.GetComponent<ExitGameDlg>() is null && top.GameObject.GetComponent<CommonTip>() is null)
            Transform.SetAsLastSibling();
    }
}
