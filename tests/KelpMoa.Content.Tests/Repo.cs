using System.Xml.Linq;
using KelpMoa.ContentBuilder;

namespace KelpMoa.Content.Tests;

/// <summary>Where the sources and the builder's output of this checkout are, and the image table's rows.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string ContentRoot => Path.Combine(Root, "content");

    /// <summary>The context of the normal build: its work folder holds the rasterised art and the sounds.</summary>
    public static ContentBuildContext BuiltContext { get; } =
        new(ContentRoot, Path.Combine(Root, "artifacts", "StreamingAssets"), TextWriter.Null);

    public static IReadOnlyList<ImageRow> ImageRows { get; } = XDocument.Load(Path.Combine(ContentRoot, "tables", "image.xml"))
        .Root!.Elements()
        .Select(row => new ImageRow(int.Parse(row.Attribute("ID")!.Value), row.Attribute("lujing")!.Value, int.Parse(row.Attribute("resType")!.Value)))
        .ToList();

    public static IEnumerable<XElement> TableRows(string table) =>
        XDocument.Load(Path.Combine(ContentRoot, "tables", table + ".xml")).Root!.Elements();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("no KelpMoa.slnx above the test folder");
    }
}

public sealed record ImageRow(int Id, string Path, int ResType)
{
    public const int Picture = 2;
    public const int Sound = 8;

    public string AssetName => Path[(Path.LastIndexOf('/') + 1)..];
}
