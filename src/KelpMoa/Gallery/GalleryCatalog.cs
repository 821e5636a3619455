using KelpMoa.Client.Resources;
using KelpMoa.Engine.Assets;
using KelpMoa.Tables;

namespace KelpMoa.Gallery;

/// <summary>
/// One thing the gallery shows: an image-table row (<see cref="Id"/> and <see cref="ResType"/> as the table
/// has them), or a packaged skeleton that only templates show (id 0, its bundle as <see cref="Path"/>).
/// </summary>
public sealed record GalleryEntry(int Id, int ResType, string Path)
{
    public const int TemplateSkeleton = 0;

    public bool IsRow => Id > 0;

    public string Title => IsRow ? $"{Id}  {Path}" : Path;

    /// <summary>What kind of resource it is, in the player's language.</summary>
    public string KindName => ResType switch
    {
        2 => "图片",
        3 => "战斗模型 · 插槽骨骼",
        4 => "战斗模型 · 骨架",
        5 => "卡牌模型 · 插槽骨骼",
        6 => "卡牌模型 · 骨架",
        7 => "骨骼特效",
        8 => "声音",
        _ => "模板中的骨骼",
    };
}

/// <summary>Everything the packaged content holds to look at, by tab: pictures, models, effects and sounds, each in id order.</summary>
public sealed class GalleryCatalog
{
    private const string SkeletonFolder = "skeletons/";

    private GalleryCatalog(IReadOnlyList<GalleryEntry> pictures, IReadOnlyList<GalleryEntry> models,
        IReadOnlyList<GalleryEntry> effects, IReadOnlyList<GalleryEntry> sounds)
    {
        Pictures = pictures;
        Models = models;
        Effects = effects;
        Sounds = sounds;
    }

    public IReadOnlyList<GalleryEntry> Pictures { get; }

    /// <summary>Battle and card models of both skeleton formats.</summary>
    public IReadOnlyList<GalleryEntry> Models { get; }

    /// <summary>Effect rows, then the skeletons that only templates show (the reward burst of the value dialogs).</summary>
    public IReadOnlyList<GalleryEntry> Effects { get; }

    public IReadOnlyList<GalleryEntry> Sounds { get; }

    /// <summary>Sorts the image table's rows into the tabs; the manifest adds the skeleton bundles no row's bundle depends on.</summary>
    public static GalleryCatalog From(Config tables, AssetBundleManifest? manifest)
    {
        var rows = tables.mTables[Config.ImageTable + PackagedLayout.TableExtension].Values
            .Cast<Config.Image_Info>()
            .Select(r => new GalleryEntry(r.id, r.nType, r.path))
            .OrderBy(e => e.Id)
            .ToList();
        List<GalleryEntry> Of(params int[] types) => rows.Where(e => types.Contains(e.ResType)).ToList();

        var skeletonRows = rows.Where(e => e.ResType is >= 3 and <= 7).ToList();
        var effects = Of(7);
        if (manifest is not null) effects.AddRange(TemplateOnlySkeletons(tables, manifest, skeletonRows));
        return new GalleryCatalog(Of(2), Of(3, 4, 5, 6), effects, Of(8));
    }

    private static IEnumerable<GalleryEntry> TemplateOnlySkeletons(Config tables, AssetBundleManifest manifest, IEnumerable<GalleryEntry> skeletonRows)
    {
        var shownByRows = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in skeletonRows)
        {
            if (tables.getImageConfig(row.Id) is not { } record) continue;
            var bundle = FullBundleName(manifest, ResouceMgr.BundleName(record));
            if (bundle is not null) shownByRows.UnionWith(manifest.GetAllDependencies(bundle));
        }
        return manifest.GetAllAssetBundles()
            .Where(b => b.StartsWith(SkeletonFolder, StringComparison.Ordinal) && !shownByRows.Contains(b))
            .Order(StringComparer.Ordinal)
            .Select(b => new GalleryEntry(0, GalleryEntry.TemplateSkeleton, b));
    }

    /// <summary>The manifest's "folder/name" for a bundle's short name, as the loader resolves it.</summary>
    private static string? FullBundleName(AssetBundleManifest manifest, string shortName) =>
        manifest.GetAllAssetBundles().FirstOrDefault(b => b[(b.LastIndexOf('/') + 1)..] == shortName);
}
