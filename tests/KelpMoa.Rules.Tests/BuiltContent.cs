using KelpMoa.Tables;

namespace KelpMoa.Rules.Tests;

/// <summary>The real content tables the build packaged next to the tests, and small fixtures on top of them.</summary>
internal static class BuiltContent
{
    private static readonly Lazy<Config> _tables = new(Load);

    /// <summary>One shared, read-only load of the packaged tables.</summary>
    public static Config Tables => _tables.Value;

    /// <summary>A fresh load of the packaged tables with the named tables replaced by the given rows.</summary>
    public static Config With(params (string Table, string[] Rows)[] replacements)
    {
        Config config = Load();
        foreach (var (table, rows) in replacements)
        {
            config.nodes = TableNodes.Open("<root>" + string.Concat(rows) + "</root>", table + PackagedLayout.TableExtension);
            config.mParseList[table](table);
        }
        return config;
    }

    private static Config Load()
    {
        var config = new Config();
        config.LoadAll(PackagedLayout.DefaultPackagedFolder);
        return config;
    }
}
