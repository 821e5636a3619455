/*
 * Snapshots the content tables that get scanned whole into typed lists and serves single-layer
 * offers on demand. Load must fill the Config before the constructor runs, because the lists are
 * copied there and rows added later do not appear in them. Offers are instead built from the
 * tables at the first request and kept by layer id.
 */
using System.Collections.Concurrent;
using KelpMoa.Tables;

namespace KelpMoa.Server.Content;

/// <summary>The content tables the client reads too, plus the server's tuning, with the lookups the rules share.</summary>
public sealed class GameContent
{
    private readonly ConcurrentDictionary<int, LayerOffer> _offers = new();

    public GameContent(Config tables, ServerTuning tuning)
    {
        Tables = tables;
        Tuning = tuning;
        Tasks = Rows<Config.Task_Info>(Config.TaskTable);
        GradeAwards = Rows<Config.GradeAward>(Config.GradeAwardTable).OrderBy(a => a.index).ToList();
        Equipment = Rows<Config.Equip_Conf>(Config.EquipmentTable);
        SoldierKinds = Rows<Config.Shibing_Info>(Config.ShibingTable);
        RaceIds = Rows<Config.Zupu_Info>(Config.ZupuTable).Select(z => z.id).ToList();
        Cells = Rows<Config.Dige_Info>(Config.DigeTable);
    }

    public Config Tables { get; }

    public ServerTuning Tuning { get; }

    public IReadOnlyList<Config.Task_Info> Tasks { get; }

    /// <summary>Score awards in award order (by their index).</summary>
    public IReadOnlyList<Config.GradeAward> GradeAwards { get; }

    public IReadOnlyList<Config.Equip_Conf> Equipment { get; }

    public IReadOnlyList<Config.Shibing_Info> SoldierKinds { get; }

    public IReadOnlyList<int> RaceIds { get; }

    /// <summary>Every map cell kind of the tables.</summary>
    public IReadOnlyList<Config.Dige_Info> Cells { get; }

    /// <summary>Reads the packaged tables and the tuning file.</summary>
    public static GameContent Load(string packagedFolder, string tuningFolder)
    {
        var tables = new Config();
        tables.LoadAll(packagedFolder);
        return new GameContent(tables, ServerTuning.Load(tuningFolder));
    }

    /// <summary>
    /// Simultaneous first requests may each build the offer, but all get the one that was stored. A
    /// failed build stores nothing, so an unknown layer id throws again on the next request.
    /// </summary>
    public LayerOffer Offer(int layerId) =>
        _offers.GetOrAdd(layerId, id => BuildOffer(id));

    private LayerOffer BuildOffer(int layerId) =>
        LayerOffer.Build(Tables, Tables.getGateLayerConfig(layerId) ?? throw new InvalidOperationException("layer " + layerId + " is not in the tables"));

    /// <summary>
    /// A table absent from the loaded set gives an empty list, not an error. ToList runs the cast
    /// at once, so a row of another type throws here.
    /// </summary>
    private IReadOnlyList<T> Rows<T>(string table) where T : TableItemBase =>
        Tables.mTables.TryGetValue(table + PackagedLayout.TableExtension, out var rows) ? rows.Values.Cast<T>().ToList() : [];
}
