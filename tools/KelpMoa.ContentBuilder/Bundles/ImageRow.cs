using System.Xml.Linq;

namespace KelpMoa.ContentBuilder.Bundles;

/// <summary>What the builder makes for a row of the image table, by its resType.</summary>
public enum ResourceKind
{
    Template = 1,
    Picture = 2,
    WorldModel = 3,
    WorldArmatureModel = 4,
    CardModel = 5,
    CardArmatureModel = 6,
    Effect = 7,
    Sound = 8,
}

/// <summary>A row of the image table source: resource id, asset path, bundle name and kind.</summary>
public sealed record ImageRow(int Id, string Path, string AbName, ResourceKind Kind)
{
    public const string TableFile = "image.xml";

    /// <summary>The last component of the path.</summary>
    public string AssetName => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The manifest name of the row's bundle (see <see cref="BundleNaming"/>).</summary>
    public string BundleName => BundleNaming.FullName(AbName, Path);

    /// <summary>Templates the game loads by name without a table row, listed as rows so they are built alike.</summary>
    public static IReadOnlyList<ImageRow> FixedTemplates { get; } =
    [
        new(0, "SoundMgr", "SoundMgr", ResourceKind.Template),
        new(0, "ui/LoginPanel", "LoginPanel", ResourceKind.Template),
        new(0, "ui/tishiUI", "tishiUI", ResourceKind.Template),
        new(0, "ui/ReconnectPanel", "ReconnectPanel", ResourceKind.Template),
        new(0, "ui/HotUpdatePanel", "HotUpdatePanel", ResourceKind.Template),
    ];

    /// <summary>The rows of the table source; none when there is no image table yet.</summary>
    public static IReadOnlyList<ImageRow> Read(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            return XDocument.Load(path).Root!.Elements().Select(row => new ImageRow(
                int.Parse(Attribute(row, "ID")),
                Attribute(row, "lujing"),
                Attribute(row, "abname"),
                Enum.IsDefined(typeof(ResourceKind), int.Parse(Attribute(row, "resType")))
                    ? (ResourceKind)int.Parse(Attribute(row, "resType"))
                    : throw new ContentBuildException($"{path}: row {Attribute(row, "ID")} has an unknown resType {Attribute(row, "resType")}")))
                .ToArray();
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException or IOException)
        {
            throw new ContentBuildException($"{path}: {e.Message}");
        }

        static string Attribute(XElement row, string name) =>
            row.Attribute(name)?.Value ?? throw new FormatException($"a row lacks \"{name}\"");
    }
}

/// <summary>
/// Bundle names as the manifest lists them: a relative path of a folder and a lower-case name. The folder is
/// the first component of the asset path ("res" for a path without one); the name is the row's abName, or the
/// whole path when abName is "0". The game finds a bundle by that last name alone, so no two folders may hold
/// the same name.
/// </summary>
public static class BundleNaming
{
    public const string UiCommon = "ui/uicommon";
    public const string SkeletonsFolder = "skeletons";

    public static string FullName(string abName, string path)
    {
        if (abName == "0") return path.ToLowerInvariant();
        var slash = path.IndexOf('/');
        var folder = slash < 0 ? "res" : path[..slash];
        return (folder + "/" + abName).ToLowerInvariant();
    }

    /// <summary>The bundle holding a skeleton and its pictures, shared by every template that shows it.</summary>
    public static string Skeleton(string skeletonName) => (SkeletonsFolder + "/" + skeletonName).ToLowerInvariant();

    public static string ShortName(string fullName) => fullName[(fullName.LastIndexOf('/') + 1)..];
}
