using System.Text.Json;
using KelpMoa.Engine;
using KelpMoa.Tables.Tests.Fixtures;

namespace KelpMoa.Tables.Tests;

/// <summary>The packaged folder the build copied next to the tests, made by the content builder from content/.</summary>
public class BuiltContentLoadTests
{
    private static readonly string _packaged = PackagedLayout.DefaultPackagedFolder;

    [Fact]
    public void The_loading_screen_routine_reads_all_built_tables_in_order()
    {
        var world = new World();
        var config = new Config();
        var listener = new RecordingListener(config);

        // After login into town the table step is worth 10 of the bar.
        new GameObject("LoadingLayer").AddComponent<RoutineHost>().StartCoroutine(config.LoadAllTablesRoutine(listener, totalPer: 10));
        long started = TimeProvider.System.GetTimestamp();
        while (!listener.Finished && TimeProvider.System.GetElapsedTime(started) < TimeSpan.FromMinutes(1))
            world.Tick(1 / 60f);

        Assert.Null(listener.Failure);
        Assert.Equal(1, listener.NextLoadItemCalls);
        Assert.Equal(Enumerable.Repeat(10f / 27, 27), listener.Shares);
        Assert.Equal(10f, listener.Shares.Sum(), 3);
        string[] order = [.. config.mParseList.Keys.Select(name => name + ".xml")];
        for (int k = 0; k < order.Length; k++)
            Assert.Equal(order.Take(k + 1).Order(), listener.LoadedAtEachStep[k].Order());
        Assert.All(config.mTables, table => Assert.NotEmpty(table.Value));
    }

    [Fact]
    public void The_synchronous_load_reads_every_packaged_source_table()
    {
        var config = new Config();
        config.LoadAll(_packaged);

        var sources = Directory.GetFiles(SourceTablesFolder(), "*.xml").Select(Path.GetFileName);
        Assert.Equal(sources.Order(), config.mTables.Keys.Order());
        Assert.All(config.mTables, table => Assert.NotEmpty(table.Value));
        // Dice weights cover 1 to 6, so the equipment-box draw always lands on a point.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(config.getRandomShaiziPiont(), 1, 6));
    }

    /// <summary>
    /// The load shares one buffer and one name table across its 27 tables; every record must come out as
    /// when its table's text is decrypted and read on its own, in the same order.
    /// </summary>
    [Fact]
    public void Loading_all_tables_at_once_gives_the_records_each_table_gives_alone()
    {
        var together = new Config();
        together.LoadAll(_packaged);

        var decryptor = XmlManager.FromPackagedFolder(_packaged);
        var alone = new Config();
        foreach (string table in alone.mParseList.Keys)
        {
            string text = decryptor.LoadXML(PackagedLayout.TablePath(_packaged, table));
            alone.nodes = TableNodes.Open(text, table + PackagedLayout.TableExtension);
            alone.mParseList[table](table);
        }

        Assert.Equal(alone.mTables.Keys.Order(), together.mTables.Keys.Order());
        foreach (var (table, records) in alone.mTables)
        {
            Assert.Equal(records.Keys, together.mTables[table].Keys);
            Assert.Equal(records.Values.Select(Fields), together.mTables[table].Values.Select(Fields));
        }
    }

    private static string Fields(TableItemBase record) => JsonSerializer.Serialize(record, record.GetType());

    private static string SourceTablesFolder()
    {
        // The tests run from a build output folder, so the search climbs parent by parent to the
        // folder that holds the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content", "tables");
    }
}
