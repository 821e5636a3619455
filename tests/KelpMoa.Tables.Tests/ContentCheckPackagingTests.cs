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

        Assert.Equal(content.Config.mParseList.Keys.Order(), sourceNames);
    }

    [Fact]
    public void Every_built_table_decrypts_with_the_derived_key_to_its_source_text()
    {
        var xmlMgr = XmlManager.FromPackagedFolder(content.PackagedFolder);
        var stale = new List<string>();
        foreach (string tableName in content.Config.mParseList.Keys)
        {
            string built = File.ReadAllText(PackagedLayout.TablePath(content.PackagedFolder, tableName));
            string source = File.ReadAllText(Path.Combine(content.SourceFolder, "tables", tableName + ".xml"));
            if (xmlMgr.Decrypt(built) != source)
                stale.Add(tableName);
        }

        Assert.Empty(stale);
    }

    [Fact]
    public void Every_table_loads_through_the_parsers_with_rows()
    {
        var empty = content.Config.mParseList.Keys.Where(name => content.Config.mTables[name + ".xml"].Count == 0);

        Assert.Equal(27, content.Config.mTables.Count);
        Assert.Empty(empty);
    }
}
