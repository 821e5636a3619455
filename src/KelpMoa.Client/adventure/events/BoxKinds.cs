using KelpMoa.Client.App;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>The soldier kinds a box cell can give: only kinds that exist, so a drawn soldier is never one the server must refuse.</summary>
public static class BoxKinds
{
    /// <summary>Up to <paramref name="count"/> distinct entries of the cell's existing kinds, in the order drawn.</summary>
    public static List<Config.Shibing_Info> Draw(Config.Dige_Info? cell, int count)
    {
        var existing = (cell?.vals ?? []).Select(id => Main.mConfig.getShibingConfig(id)).OfType<Config.Shibing_Info>().ToList();
        return Util.GetRandomNumberList(existing, count);
    }
}
