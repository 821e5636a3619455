using System.Globalization;
using System.Security.Cryptography;

namespace KelpMoa.Engine.Assets;

/// <summary>One packaged file: its path relative to the packaged folder ('/'-separated), MD5 and size.</summary>
public sealed record PackagedFile(string RelativePath, string Md5, long Size)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{RelativePath}|{Md5}|{Size}");
}

/// <summary>
/// "files.txt": one line per packaged file, "path|md5|size". Readers that copy the packaged folder need only
/// the first field; the hash and size let a build tell what changed.
/// </summary>
public static class PackagedFileIndex
{
    public const string FileName = "files.txt";

    /// <summary>Lists every file under <paramref name="packagedFolder"/> except the index itself, in ordinal path order.</summary>
    public static IReadOnlyList<PackagedFile> Scan(string packagedFolder)
    {
        var root = Path.GetFullPath(packagedFolder);
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => (Path: path, Relative: Path.GetRelativePath(root, path).Replace('\\', '/')))
            .Where(f => f.Relative != FileName)
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .Select(f => new PackagedFile(f.Relative, Md5Of(f.Path), new FileInfo(f.Path).Length))
            .ToArray();
    }

    /// <summary>Writes the index of the folder into it; returns the listed files.</summary>
    public static IReadOnlyList<PackagedFile> Write(string packagedFolder)
    {
        var files = Scan(packagedFolder);
        var text = string.Concat(files.Select(f => f.ToLine() + "\n"));
        var path = Path.Combine(packagedFolder, FileName);
        if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text);
        return files;
    }

    /// <summary>The relative path of an index line: its text up to the first '|'.</summary>
    public static string RelativePathOf(string line)
    {
        var bar = line.IndexOf('|');
        return bar < 0 ? line.Trim() : line[..bar];
    }

    private static string Md5Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
