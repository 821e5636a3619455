/*
 * Tests the load of a whole packaged folder, both in one call through LoadAll and stepped through
 * LoadAllTablesRoutine as a loading screen runs it. Each test builds an encrypted temporary
 * folder, breaks it where needed, and deletes it on leaving. RunScreenLoad drives the stepped load
 * and returns the config with the listener, which holds the shares, the tables present at each
 * step and either the end signal or the failure. The expected counts follow from a table's place
 * in the load order.
 */
using KelpMoa.Engine;
using KelpMoa.Tables.Tests.Fixtures;

namespace KelpMoa.Tables.Tests;

public class TableLoadTests
{
    /// <summary>
    /// The position of a name matters to the failure tests: zhangjie is fifth, so 4 tables load
    /// before it, and task is 25th, so 24 do. Moving either one changes those numbers.
    /// </summary>
    private static readonly string[] _loadOrder =
    [
        "image", "dige", "guanqia", "cengshu", "zhangjie", "netlanguage", "shibing", "hero", "monster", "zhenxing",
        "shijian", "skill", "skillbuff", "jiban", "shangdianchang", "shangdian", "item", "xingxiang", "chengzhang",
        "zupu", "sbweizhi", "equipment", "mofashuxing", "exp", "task", "jifen", "shaizi",
    ];

    [Fact]
    public void The_registry_holds_the_27_tables_in_load_order()
    {
        Assert.Equal(_loadOrder, new Config().mParseList.Keys);
    }

    [Fact]
    public void LoadAll_reads_every_table_of_a_packaged_folder()
    {
        using var folder = TableHarness.BuildPackaged();
        var config = new Config();

        config.LoadAll(folder.Path);

        Assert.Equal(_loadOrder.Select(t => t + ".xml").Order(), config.mTables.Keys.Order());
        Assert.Equal("金币", config.getTextConfig(1)!.chineseTxt);
        // Certain despite the random draw, because the minimal dice rows put the whole weight on
        // face 1.
        Assert.Equal(1, config.getRandomShaiziPiont());
    }

    [Fact]
    public void The_folder_may_be_given_as_a_file_url()
    {
        using var folder = TableHarness.BuildPackaged();

        var (config, listener, _) = RunScreenLoad(new Uri(folder.Path + "/").AbsoluteUri, totalPer: 10);

        // Confirms that the load really started from the url form and not from a plain path.
        Assert.StartsWith("file://", config.mPackagedFolder);
        Assert.Null(listener.Failure);
        Assert.Equal(27, config.mTables.Count);
    }

    [Fact]
    public void The_screen_load_adds_an_equal_share_per_table_in_order_then_moves_on()
    {
        using var folder = TableHarness.BuildPackaged();
        var (config, listener, frames) = RunScreenLoad(folder.Path, totalPer: 30);

        Assert.Equal(27, listener.Shares.Count);
        // Compared exactly, so the load has to hand out the plain quotient of the total and the
        // table count.
        Assert.All(listener.Shares, share => Assert.Equal(30f / 27, share));
        // After the k-th step exactly the first k tables are loaded.
        for (int k = 0; k < 27; k++)
            Assert.Equal(_loadOrder.Take(k + 1).Select(t => t + ".xml").Order(), listener.LoadedAtEachStep[k].Order());
        Assert.Equal(1, listener.NextLoadItemCalls);
        Assert.Null(listener.Failure);
        // A millisecond or two of work is no reason to hold the loading screen up for frames.
        Assert.Equal(0, frames);
        Assert.Equal(27, config.mTables.Count);
    }

    /// <summary>
    /// The rows go by how far the load gets. The first two texts fail to decrypt; the next two
    /// decrypt, but are broken XML or have the wrong document element; the last is a proper
    /// document whose record lacks an attribute. Encrypted uses the same key texts as the folder,
    /// so those rows get past decryption.
    /// </summary>
    public static TheoryData<string, string, TableLoadStage, string> Failures => new()
    {
        { "zhangjie", "not*base64", TableLoadStage.Decrypt, "zhangjie.xml: could not be decrypted" },
        { "zhangjie", Convert.ToBase64String(new byte[32]), TableLoadStage.Decrypt, "zhangjie.xml: could not be decrypted" },
        { "zhangjie", TableHarness.Encrypted("<root><r"), TableLoadStage.Document, "zhangjie.xml: not a table document" },
        { "zhangjie", TableHarness.Encrypted("<table />"), TableLoadStage.Document, "the document element is not \"root\"" },
        { "zhangjie", TableHarness.Encrypted("""<root><r id="1" name="x" /></root>"""), TableLoadStage.Parse,
            "zhangjie.xml, element 1 <r>, attribute \"imageID2\": is missing" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_table_stops_the_load_there_and_is_reported(
        string table, string fileText, TableLoadStage stage, string message)
    {
        // Only the named table gets the broken text; the others keep their minimal rows, so the
        // failure can come from nowhere else.
        using var folder = TableHarness.BuildPackaged(new Dictionary<string, string> { [table] = fileText });

        var (config, listener, _) = RunScreenLoad(folder.Path, totalPer: 10);

        var failure = Assert.IsType<TableLoadException>(listener.Failure);
        Assert.Equal(stage, failure.Stage);
        Assert.Equal("zhangjie.xml", failure.FileName);
        Assert.Contains(message, failure.Message);
        Assert.Equal(0, listener.NextLoadItemCalls);
        // The share is added after a table has loaded, so the failing one adds none and the count
        // equals the tables kept.
        Assert.Equal(4, listener.Shares.Count);
        Assert.Equal(["cengshu.xml", "dige.xml", "guanqia.xml", "image.xml"], config.mTables.Keys.Order());

        // LoadAll throws where the stepped load reports to its listener; equal messages show that
        // both describe the failure alike.
        var again = Assert.Throws<TableLoadException>(() => new Config().LoadAll(folder.Path));
        Assert.Equal(failure.Message, again.Message);
    }

    [Fact]
    public void Missing_files_are_fetch_failures()
    {
        using var folder = TableHarness.BuildPackaged();
        File.Delete(PackagedLayout.TablePath(folder.Path, "task"));

        var (_, listener, _) = RunScreenLoad(folder.Path, totalPer: 10);
        var missingTable = Assert.IsType<TableLoadException>(listener.Failure);
        Assert.Equal((TableLoadStage.Fetch, "task.xml"), (missingTable.Stage, missingTable.FileName));
        Assert.Equal(24, listener.Shares.Count);

        // The task file is still missing here, yet the key is what gets reported: it is fetched
        // before any table, so no share is added and no table is kept.
        File.Delete(PackagedLayout.TextResourcePath(folder.Path, XmlManager.KeyResourceName));
        var (config, noKey, _) = RunScreenLoad(folder.Path, totalPer: 10);
        Assert.Equal(TableLoadStage.Fetch, noKey.Failure!.Stage);
        Assert.Contains("zhengshu1", noKey.Failure.FileName);
        Assert.Empty(noKey.Shares);
        Assert.Empty(config.mTables);
    }

    /// <summary>
    /// Runs the screen's load on a world's frames until the listener hears the end, counting the frames
    /// it took; the deadline only guards against a hang.
    /// </summary>
    private static (Config, RecordingListener, int Frames) RunScreenLoad(string packagedFolder, float totalPer)
    {
        var world = new World();
        var config = new Config { mPackagedFolder = packagedFolder };
        // The listener must watch the same Config that loads, as it copies that object's table
        // names at each step.
        var listener = new RecordingListener(config);

        // The routine may already finish inside this call, in which case the loop below is skipped
        // and the frame count stays 0.
        new GameObject("LoadingLayer").AddComponent<RoutineHost>().StartCoroutine(config.LoadAllTablesRoutine(listener, totalPer));
        int frames = 0;
        long started = TimeProvider.System.GetTimestamp();
        while (!listener.Finished)
        {
            Assert.True(TimeProvider.System.GetElapsedTime(started) < TimeSpan.FromMinutes(1), "the load never finished");
            // A routine that is waiting resumes only when the world ticks, so the loop has to keep
            // the frames coming.
            world.Tick(1 / 60f);
            frames++;
        }
        return (config, listener, frames);
    }
}
