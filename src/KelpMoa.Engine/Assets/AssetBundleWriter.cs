using System.IO.Compression;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Assets;

/// <summary>
/// Writes a bundle archive. The output depends only on what was added (fixed entry times, entries in
/// adding order), so an unchanged bundle rebuilds to the same bytes and the same hash.
/// </summary>
public sealed class AssetBundleWriter(string bundleName)
{
    private static readonly DateTimeOffset _fixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<(BundleEntry Entry, byte[] Content)> _assets = [];

    public string BundleName { get; } = bundleName;

    /// <summary>Adds an asset; a second asset with the same name and kind is refused.</summary>
    public void Add(string name, AssetKind kind, byte[] content, SliceBorder border = default)
    {
        if (_assets.Any(a => a.Entry.Name == name && a.Entry.Kind == kind))
            throw new ArgumentException($"Bundle {BundleName} already holds the {kind.ToIndexName()} {name}.");
        var file = $"{kind.ToIndexName()}/{_assets.Count}_{SafeFileName(name)}";
        _assets.Add((new BundleEntry(name, kind, file, border), content));
    }

    public bool Contains(string name, AssetKind kind) => _assets.Any(a => a.Entry.Name == name && a.Entry.Kind == kind);

    public void WriteTo(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var index = new BundleIndex(BundleName, _assets.Select(a => a.Entry).ToArray());
        using (var stream = NewEntry(zip, BundleIndex.EntryName, CompressionLevel.Optimal)) index.ToXml().Save(stream);
        foreach (var (entry, content) in _assets)
        {
            // Pictures and sounds are already compressed or gain little; store them as they are.
            var level = entry.Kind is AssetKind.Sprite or AssetKind.AudioClip ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            using var stream = NewEntry(zip, entry.File, level);
            stream.Write(content);
        }
    }

    public void WriteTo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        WriteTo(file);
    }

    private static Stream NewEntry(ZipArchive zip, string name, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = _fixedTime;
        return entry.Open();
    }

    private static string SafeFileName(string name) =>
        new(name.Select(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_').ToArray());
}
