using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Tables;

namespace KelpMoa.Gallery;

/// <summary>
/// The packaged content as the game opens it: the tables, and the game's own resource manager and bundle
/// loader on one object, so every picture and model comes through the same path the screens use.
/// </summary>
public sealed class GalleryAssets
{
    /// <summary>The shared bundle holding every picture the templates show (the UI kit among them).</summary>
    public const string KitBundle = "ui/uicommon";

    private readonly ResouceMgr _resources;
    private readonly ResourceLoader _loader;
    private readonly Dictionary<string, Sprite?> _kit = [];

    private GalleryAssets(Config tables, ResouceMgr resources, ResourceLoader loader)
    {
        Tables = tables;
        _resources = resources;
        _loader = loader;
    }

    public Config Tables { get; }

    public AssetBundleManifest? Manifest => _loader.m_AssetBundleManifest;

    /// <summary>
    /// Reads the tables and the bundle manifest from the world's packaged folder.
    /// </summary>
    /// <exception cref="TableLoadException">The tables cannot be read.</exception>
    /// <exception cref="FileNotFoundException">The bundle manifest does not open.</exception>
    public static GalleryAssets Open(World world)
    {
        world.MakeCurrent();
        var holder = new GameObject("GalleryContent");
        var tables = holder.AddComponent<ContentTables>().Config;
        tables.LoadAll(Application.StreamingAssetsPath);
        var resources = holder.AddComponent<ResouceMgr>();
        var loader = holder.AddComponent<ResourceLoader>();
        resources.mResLoader = loader;
        var ready = false;
        loader.Initialize(AppConst.AssetDir, () => ready = true);
        if (!ready || loader.m_AssetBundleManifest is null)
            throw new FileNotFoundException($"the bundle manifest \"{AppConst.AssetDir}\" does not open in {Application.StreamingAssetsPath}");
        return new GalleryAssets(tables, resources, loader);
    }

    /// <summary>The resource of an image-table row, as <see cref="ResouceMgr.getResByID"/> gives it.</summary>
    public object? Resource(int id) => _resources.getResByID(id);

    /// <summary>The skeleton (or armature) data of a skeleton bundle ("skeletons/jiangli"), whose asset has the bundle's last name.</summary>
    public object? LoadSkeleton(string bundle) => _loader.LoadDerictPrefab(bundle, bundle[(bundle.LastIndexOf('/') + 1)..]);

    /// <summary>
    /// A copy of an entry's skeleton under <paramref name="parent"/>: a row's template, or a bare canvas
    /// component over a template-only skeleton's data. Null when nothing of the kind is packaged.
    /// </summary>
    public GameObject? InstantiateSkeleton(GalleryEntry entry, Transform parent)
    {
        if (entry.IsRow) return Resource(entry.Id) is GameObject template ? EngineObject.Instantiate(template, parent) : null;
        var data = LoadSkeleton(entry.Path);
        if (data is not (SkeletonData or ArmatureData)) return null;
        var holder = GameObject.CreateUI(entry.Path[(entry.Path.LastIndexOf('/') + 1)..]);
        holder.Transform.SetParent(parent, worldPositionStays: false);
        if (data is SkeletonData slots) holder.AddComponent<SkeletonGraphic>().SkeletonData = slots;
        else holder.AddComponent<ArmatureComponent>().ArmatureData = (ArmatureData)data;
        return holder;
    }

    /// <summary>A UI kit picture ("ui/panel") with its nine-slice border; null when no template uses it, so it was not packaged.</summary>
    public Sprite? Kit(string name, float slice = 0)
    {
        if (_kit.TryGetValue(name, out var known)) return known;
        Sprite? sprite = null;
        if (KitBundleHolds(name) && _loader.LoadDerictPrefab(KitBundle, name) is Sprite packaged)
            sprite = slice > 0 ? packaged.WithBorder(SliceBorder.All(slice)) : packaged;
        _kit[name] = sprite;
        return sprite;
    }

    private bool KitBundleHolds(string name)
    {
        var key = _loader.GetRealAssetPath(KitBundle) ?? KitBundle;
        if (_loader.GetLoadedAssetBundle(key) is null) _loader.LoadDerictPrefab(KitBundle, "ui/panel");
        return _loader.GetLoadedAssetBundle(key)?.m_AssetBundle.Contains(name, AssetKind.Sprite) ?? false;
    }
}
