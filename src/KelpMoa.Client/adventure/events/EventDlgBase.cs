using KelpMoa.Client.App;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// The base of every map event's dialog. An event switches the map's dice off and on again, applies its
/// effect through the map's counters and leaves the layer; the map is the current layer.
/// </summary>
public abstract class EventDlgBase : BaseDialog
{
    public Config.Dige_Info? mDigeConf;

    public void Init(Config.Dige_Info digeConf) => mDigeConf = digeConf;

    /// <summary>A die thrown for this dialog while it holds the map's dice mode.</summary>
    public virtual void ProcessEvent(int randStepNum) { }

    public int GetGridType() => mDigeConf?.typeID ?? 0;

    /// <summary>The adventure map while it is the current layer, else null.</summary>
    protected static MaoxianUIContr? Map => Main.mLayerMgr?.mCurActiveLayer as MaoxianUIContr;

    /// <summary>The map's roll button (and, where the event allows it, the remote-control die) stays usable under this dialog.</summary>
    protected void LetMapDiceThrough(bool withYaokong)
    {
        if (Map is not { } map) return;
        PassTouchesThrough(map.normBtn, withYaokong ? map.yaokongShaiziBtn : null);
    }
}
