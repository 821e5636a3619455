using KelpMoa.Engine;

namespace KelpMoa.Client.Town;

/// <summary>
/// The pages and dialogs the main screen opens by resource id (stage selection, equipment, tasks,
/// race training, genealogy) and how each attaches to an instance of its template; a page not listed leaves the
/// container empty.
/// </summary>
public static class TownPages
{
    public const int GateSelectPageID = 1108;
    public const int EquipPageID = 1144;
    public const int TaskPageID = 1148;
    public const int XunlianPageID = 1145;
    public const int ZupuDlgID = 1114;

    private static readonly Dictionary<int, Func<GameObject, Component>> _attach = new()
    {
        [GateSelectPageID] = page => page.AddComponent<Adventure.GateSelectContol>(),
        [TaskPageID] = page => page.AddComponent<TaskDlg>(),
        [ZupuDlgID] = dialog =>
        {
            var zupu = dialog.AddComponent<ZupuDlg>();
            zupu.Init(0, false);
            return zupu;
        },
        [EquipPageID] = page => page.AddComponent<EquipPage>(),
        [XunlianPageID] = page => page.AddComponent<SodierXunlian>(),
    };

    public static void Register(int resID, Func<GameObject, Component> attach) => _attach[resID] = attach;

    public static bool Exists(int resID) => _attach.ContainsKey(resID);

    /// <summary>Adds the page's component to an instance of its template; null when the page is not part of the game yet.</summary>
    public static Component? Attach(int resID, GameObject instance) => _attach.TryGetValue(resID, out var attach) ? attach(instance) : null;
}
