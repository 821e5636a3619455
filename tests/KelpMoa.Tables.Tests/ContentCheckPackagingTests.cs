/*
 * Compares the source tables, the packaged tables built from them and the parsed result held by
 * the shared fixture. The names in mParseList are the reference throughout: each needs a source
 * file, a packaged file with equal rows, and a parsed table with at least one row.
 */
using System.Xml.Linq;

namespace KelpMoa.Tables.Tests;

[Collection(ContentCheckCollection.Name)]
public class ContentCheckPackagingTests(ContentCheckFixture content)
{
    [Fact]
    public void Every_table_has_one_source_file_and_nothing_else_lies_beside_them()
    {
        var sourceNames = Directory.GetFiles(Path.Combine(content.SourceFolder, "tables"))
            .Select(Path.GetFileNameWithoutExtension)
            .Order();

        // No file pattern is used above, so a stray file of any extension, or a second file with a
        // table's name, breaks the equality.
        Assert.Equal(content.Config.mParseList.Keys.Order(), sourceNames);
    }

    [Fact]
    public void Every_built_table_decrypts_with_the_derived_key_to_the_rows_of_its_source()
    {
        var xmlMgr = XmlManager.FromPackagedFolder(content.PackagedFolder);
        var stale = new List<string>();
        foreach (string tableName in content.Config.mParseList.Keys)
        {
            string built = xmlMgr.Decrypt(File.ReadAllText(PackagedLayout.TablePath(content.PackagedFolder, tableName)));
            string source = File.ReadAllText(Path.Combine(content.SourceFolder, "tables", tableName + ".xml"));
            // A source edited without rebuilding the package shows up here; row order and
            // attribute order both count.
            if (!Rows(built).SequenceEqual(Rows(source)))
                stale.Add(tableName);
        }

        Assert.Empty(stale);
    }

    // Each record element as its attributes in order; layout and comments do not count.
    private static IEnumerable<string> Rows(string xml)
    {
        // A row with id 1 and rate 5 becomes "id=1 rate=5".
        return XDocument.Parse(xml).Root!.Elements()
            .Select(row => string.Join(" ", row.Attributes().Select(a => a.Name + "=" + a.Value)));
    }

    [Fact]
    public void Every_table_loads_through_the_parsers_with_rows()
    {
        var empty = content.Config.mParseList.Keys.Where(name => content.Config.mTables[name + ".xml"].Count == 0);

        Assert.Equal(27, content.Config.mTables.Count);
        Assert.Empty(empty);
    }
}
