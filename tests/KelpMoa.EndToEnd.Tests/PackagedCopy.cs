using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>A private copy of the packaged folder that a test may damage or change.</summary>
public static class PackagedCopy
{
    public static string Create()
    {
        var target = TempFolders.Create("kelpmoa-e2e-packaged-");
        var source = PackagedLayout.DefaultPackagedFolder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    /// <summary>A copy whose table <paramref name="table"/> is the packaged one after <paramref name="change"/> of its XML text.</summary>
    public static string WithTable(string table, Func<string, string> change) => WithTables((table, change));

    /// <summary>A copy with several tables changed, each by its own change of its XML text.</summary>
    public static string WithTables(params (string Table, Func<string, string> Change)[] changes)
    {
        var folder = Create();
        var xml = XmlManager.FromPackagedFolder(folder);
        foreach (var (table, change) in changes)
        {
            var file = PackagedLayout.TablePath(folder, table);
            var changed = change(xml.Decrypt(File.ReadAllText(file)));
            if (changed == xml.Decrypt(File.ReadAllText(file))) throw new InvalidOperationException($"the change of \"{table}\" changed nothing");
            File.WriteAllText(file, xml.Encrypt(changed));
        }
        return folder;
    }
}
