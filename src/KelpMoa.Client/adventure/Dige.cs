using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

/// <summary>The cell being triggered: it reports the visit and opens the event its kind names.</summary>
public sealed class Dige : Component
{
    public const int CellVisitedTask = 7;

    public int mDigeID;
    public Config.Dige_Info? mGeziConf;

    public void Init(int digeID)
    {
        mDigeID = digeID;
        mGeziConf = Main.mConfig.getDigeConfig(digeID);
    }

    /// <summary>
    /// Opens the cell's event. The visit is reported first, so the server has seen it before anything
    /// the event changes; a resumed event (already reported) skips the report.
    /// </summary>
    public void TriggerEvent(bool reportVisit = true)
    {
        var map = GetComponent<MaoxianUIContr>();
        if (map is null) return;
        if (mGeziConf is null)
        {
            Log.Error("adventure map: cell " + mDigeID + " has no row");
            Main.FlyCommonTip(MaoxianUIContr.MapFaultTip);
            map.EnableDice();
            return;
        }
        if (reportVisit) PlayerData.Instance.AddTaskCount(CellVisitedTask, mDigeID, 1);
        DigeEvents.Open(map, mGeziConf);
    }
}
