/*
 * Runs the whole content pipeline on a temporary content folder and checks the packed tables by
 * loading them the way the game does, through XmlManager. The constructor writes the two key
 * resources the build demands, and each test adds its tables and calls Run. Run makes a new
 * context each time, so one build knows of the last only through the files on disk, while the log
 * collects the lines of all runs in a test.
 */
using KelpMoa.ContentBuilder.Steps;
using KelpMoa.Tables;

namespace KelpMoa.ContentBuilder.Tests;

public sealed class TableStepTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kelpmoa-builder-").FullName;
    private readonly StringWriter _log = new();

    public TableStepTests()
    {
        WriteSource("text/zhengshu1.txt", "key one");
        WriteSource("text/zhengshu2.txt", "vector two");
    }

    private string Content => Path.Combine(_root, "content");

    private string Output => Path.Combine(_root, "StreamingAssets");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Tables_are_packed_so_the_game_loads_them_and_comments_are_left_out()
    {
        // The raw string strips the shared indentation, so the XML declaration stands at the very
        // start of the file, where XML requires it.
        WriteSource("tables/netlanguage.xml", """
            <?xml version="1.0" encoding="utf-8"?>
            <root>
              <!-- greetings -->
              <row id="1" english="Hello" chinese="你好" />
            </root>
            """);

        Run();

        // The key resources must arrive byte for byte, since the loader below is given nothing but
        // the output folder.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Content, "text/zhengshu1.txt")),
            File.ReadAllBytes(PackagedLayout.TextResourcePath(Output, "zhengshu1")));
        var xmlMgr = XmlManager.FromPackagedFolder(Output);
        string plain = xmlMgr.LoadXML(PackagedLayout.TablePath(Output, "netlanguage"));
        Assert.DoesNotContain("greetings", plain);

        var config = new Config();
        // The nodes are set before the parse call, which receives only the table's name and none
        // of its text.
        config.nodes = TableNodes.Open(plain, "netlanguage.xml");
        config.parseNetLanguageFile("netlanguage");
        Assert.Equal("你好", config.getTextConfig(1)!.chineseTxt);
    }

    [Fact]
    public void An_unchanged_table_is_not_rewritten_and_a_deleted_one_is_removed()
    {
        WriteSource("tables/exp.xml", """<root><row level="1" exp="10" /></root>""");
        WriteSource("tables/task.xml", "<root />");
        Run();
        string packed = PackagedLayout.TablePath(Output, "exp");
        // A stamp far in the past would be replaced by any rewrite, so it shows later whether the
        // packed file was touched.
        var firstWrite = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(packed, firstWrite);

        File.Delete(Path.Combine(Content, "tables/task.xml"));
        Run();

        Assert.Equal(firstWrite, File.GetLastWriteTimeUtc(packed));
        Assert.False(File.Exists(PackagedLayout.TablePath(Output, "task")));
        // The first run had two tables, so a line that counts one can only come from the second
        // run.
        Assert.Contains("1 tables, 0 rewritten", _log.ToString());

        // A new key re-encrypts every table.
        WriteSource("text/zhengshu1.txt", "another key");
        Run();
        Assert.NotEqual(firstWrite, File.GetLastWriteTimeUtc(packed));
        // The rewritten file still opens to the same text, because the manager is created afresh
        // and so works with the changed key.
        Assert.Equal("""<root><row level="1" exp="10" /></root>""",
            XmlManager.FromPackagedFolder(Output).LoadXML(packed));
    }

    [Theory]
    [InlineData("tables/bad.xml", "<root><row id=\"1\"></root>", "bad.xml(1,")]
    [InlineData("tables/bad.xml", "<table />", "the document element must be <root>")]
    public void An_unusable_table_source_fails_the_build_naming_the_file(string path, string text, string message)
    {
        WriteSource(path, text);

        var error = Assert.Throws<ContentBuildException>(Run);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_key_resource_fails_the_build()
    {
        // The constructor has already written both resources, so this leaves the build with one of
        // the two.
        File.Delete(Path.Combine(Content, "text/zhengshu2.txt"));

        var error = Assert.Throws<ContentBuildException>(Run);
        Assert.Contains("zhengshu2.txt: missing", error.Message);
    }

    private void Run() => ContentPipeline.Run(new ContentBuildContext(Content, Output, _log));

    private void WriteSource(string relativePath, string text)
    {
        string path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
