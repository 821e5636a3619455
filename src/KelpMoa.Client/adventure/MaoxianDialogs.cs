using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The dialogs the map's buttons open, by template id, and how each attaches to its instance; a dialog
/// not listed is not in the game yet and the button says so.
/// </summary>
public static class MaoxianDialogs
{
    public const int BingyingID = 1054;
    public const int GlobalShopID = 1512;

    private static readonly Dictionary<int, Func<KelpMoa.Engine.GameObject, BaseDialog>> _attach = new()
    {
        [HeroDlg.DialogID] = instance => instance.AddComponent<HeroDlg>(),
        [ResouceMgr.SettingPanelID] = instance => instance.AddComponent<SettingDlg>(),
        [BingyingID] = instance => instance.AddComponent<BingyingDlg>(),
        [GlobalShopID] = instance => instance.AddComponent<GLobalShopDlg>(),
    };

    /// <summary>Opens the dialog on the current layer; false (with a tip) when it does not exist yet.</summary>
    public static bool Open(int templateID)
    {
        if (!_attach.TryGetValue(templateID, out var attach))
        {
            Main.FlyCommonTip(MaoxianUIContr.NotOpenYet);
            return false;
        }
        if (ScreenUi.Place(templateID, LayerManager.UiRoot.Transform) is not { } instance) return false;
        Main.mLayerMgr.mCurActiveLayer?.AddDlg(attach(instance));
        return true;
    }
}
