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
    public static string WithTable(string table, Func<string, string> change)
    {
        var folder = Create();
        var xml = XmlManager.FromPackagedFolder(folder);
        var file = PackagedLayout.TablePath(folder, table);
        var changed = change(xml.Decrypt(File.ReadAllText(file)));
        File.WriteAllText(file, xml.Encrypt(changed));
        return folder;
    }
}
