
namespace KelpMoa.Tables.Tests.Fixtures;

/// <summary>Ways to get rows into a <see cref="Config"/>: straight through a parser, or from an encrypted folder.</summary>
internal static class TableHarness
{
    public const string KeyText = "alpha";
    public const string IvText = "beta";

    /// <summary>Runs one table's parser over the given record elements, as the load does after decrypting.</summary>
    public static Config Parse(string table, params string[] rows)
    {
        var config = new Config();
        ParseInto(config, table, rows);
        return config;
    }

    public static void ParseInto(Config config, string table, params string[] rows)
    {
        config.nodes = TableNodes.Open("<root>" + string.Concat(rows) + "</root>", table + PackagedLayout.TableExtension);
        config.mParseList[table](table);
    }

    public static Config ParseTables(params (string Table, string[] Rows)[] tables)
    {
        var config = new Config();
        foreach (var (table, rows) in tables)
            ParseInto(config, table, rows);
        return config;
    }

    /// <summary>
    /// A packaged folder in a fresh temp directory: the two key resources and every table of the registry,
    /// encrypted, with the minimal rows unless <paramref name="overrides"/> gives a file's text.
    /// </summary>
    public static PackagedFolder BuildPackaged(IReadOnlyDictionary<string, string>? overrides = null)
    {
        var folder = new PackagedFolder();
        File.WriteAllText(PackagedLayout.TextResourcePath(folder.Path, XmlManager.KeyResourceName), KeyText);
        File.WriteAllText(PackagedLayout.TextResourcePath(folder.Path, XmlManager.IvResourceName), IvText);
        var xmlMgr = new XmlManager(KeyText, IvText);
        foreach (string table in new Config().mParseList.Keys)
        {
            string fileText = overrides != null && overrides.TryGetValue(table, out var given)
                ? given
                : xmlMgr.Encrypt("<root>" + TableRows.Minimal[table] + "</root>");
            File.WriteAllText(PackagedLayout.TablePath(folder.Path, table), fileText);
        }
        return folder;
    }

    public static string Encrypted(string plainXml) => new XmlManager(KeyText, IvText).Encrypt(plainXml);
}

internal sealed class PackagedFolder : IDisposable
{
    public PackagedFolder()
    {
        Path = Directory.CreateTempSubdirectory("kelpmoa-tables-").FullName;
        Directory.CreateDirectory(System.IO.Path.Combine(Path, PackagedLayout.TablesFolder));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, PackagedLayout.TextResourcesFolder));
    }

    public string Path { get; }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
