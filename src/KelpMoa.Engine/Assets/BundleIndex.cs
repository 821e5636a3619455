using System.Globalization;
using System.Xml.Linq;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Assets;

/// <summary>One asset of a bundle: its name, kind, the archive entry holding it, and for pictures their 9-slice borders.</summary>
public sealed record BundleEntry(string Name, AssetKind Kind, string File, SliceBorder Border = default);

/// <summary>
/// The index of a bundle archive ("index.xml"): the bundle's full name and its assets. A bundle file is a zip
/// archive holding this index and one entry per asset.
/// </summary>
public sealed class BundleIndex(string bundleName, IReadOnlyList<BundleEntry> entries)
{
    public const string EntryName = "index.xml";

    public string BundleName { get; } = bundleName;

    public IReadOnlyList<BundleEntry> Entries { get; } = entries;

    public BundleEntry? Find(string name, AssetKind kind) => Entries.FirstOrDefault(e => e.Name == name && e.Kind == kind);

    public XDocument ToXml() => new(new XElement("bundle", new XAttribute("name", BundleName),
        Entries.Select(e => new XElement("asset",
            new XAttribute("name", e.Name),
            new XAttribute("kind", e.Kind.ToIndexName()),
            new XAttribute("file", e.File),
            e.Border.IsEmpty ? null : new XAttribute("border", FormatBorder(e.Border))))));

    public static BundleIndex FromXml(XDocument document)
    {
        var root = document.Root is { Name.LocalName: "bundle" } r ? r : throw new InvalidDataException("Not a bundle index.");
        var entries = root.Elements("asset").Select(a => new BundleEntry(
            Required(a, "name"),
            AssetKinds.FromIndexName(Required(a, "kind")) ?? throw new InvalidDataException($"Unknown asset kind \"{a.Attribute("kind")?.Value}\"."),
            Required(a, "file"),
            a.Attribute("border") is { } border ? ParseBorder(border.Value) : default)).ToArray();
        return new BundleIndex(Required(root, "name"), entries);
    }

    private static string Required(XElement e, string attribute) =>
        e.Attribute(attribute)?.Value ?? throw new InvalidDataException($"<{e.Name}> without \"{attribute}\" in a bundle index.");

    private static string FormatBorder(SliceBorder b) =>
        string.Join(",", new[] { b.Left, b.Bottom, b.Right, b.Top }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    private static SliceBorder ParseBorder(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) throw new InvalidDataException($"Bad border \"{text}\" in a bundle index.");
        var v = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new SliceBorder(v[0], v[1], v[2], v[3]);
    }
}
