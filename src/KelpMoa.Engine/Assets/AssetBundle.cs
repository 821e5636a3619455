using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Xml.Linq;
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Engine.Assets;

/// <summary>
/// An open bundle archive. Assets load on demand and are kept, so loading one twice gives the same object.
/// References between assets (a template's pictures and skeletons, a skeleton's pictures) resolve in this
/// bundle first, then in the other open bundles, which is why a bundle's dependencies are opened before it.
/// Open bundles are tracked per world (per thread outside a world).
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    [ThreadStatic] private static OpenBundles? _openWithoutWorld;
    private static readonly ConditionalWeakTable<World, OpenBundles> _openPerWorld = new();

    private readonly ZipArchive _archive;
    private readonly BundleIndex _index;
    private readonly Dictionary<(string, AssetKind), object?> _loaded = [];
    private readonly OpenBundles _registry;

    private AssetBundle(ZipArchive archive, BundleIndex index, OpenBundles registry)
    {
        _archive = archive;
        _index = index;
        _registry = registry;
    }

    /// <summary>The full bundle name recorded in the archive (for example "ui/loginpanel").</summary>
    public string Name => _index.BundleName;

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<BundleEntry> Entries => _index.Entries;

    /// <summary>
    /// Opens a bundle file. A missing or damaged file logs an error and gives null. A bundle already open
    /// under the same name is returned as it is.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ZipArchive? archive = null;
        try
        {
            archive = ZipFile.OpenRead(path);
            var indexEntry = archive.GetEntry(BundleIndex.EntryName) ?? throw new InvalidDataException("it has no index");
            BundleIndex index;
            using (var stream = indexEntry.Open()) index = BundleIndex.FromXml(XDocument.Load(stream));
            var registry = Registry;
            if (registry.Find(index.BundleName) is { } open)
            {
                archive.Dispose();
                return open;
            }
            var bundle = new AssetBundle(archive, index, registry);
            registry.Add(bundle);
            return bundle;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            archive?.Dispose();
            Log.Error($"Cannot open bundle {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Opens a bundle file for a routine: the request is done at once and yielding it waits one frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(LoadFromFile(path));

    /// <summary>The bundles open in the current world (or on this thread outside a world).</summary>
    public static IReadOnlyCollection<AssetBundle> GetAllLoadedAssetBundles() => Registry.All;

    public bool Contains(string name, AssetKind kind) => _index.Find(name, kind) is not null;

    public string[] GetAllAssetNames() => _index.Entries.Select(e => e.Name).Distinct().ToArray();

    public T? LoadAsset<T>(string name) where T : class =>
        AssetKinds.Of<T>() is { } kind ? LoadAsset(name, kind) as T : null;

    /// <summary>The asset of that name and kind, loaded on first use; null (with an error logged) when the bundle lacks it or it is damaged.</summary>
    public object? LoadAsset(string name, AssetKind kind)
    {
        if (IsUnloaded) throw new InvalidOperationException($"Bundle {Name} is unloaded.");
        if (_loaded.TryGetValue((name, kind), out var cached)) return cached;
        var entry = _index.Find(name, kind);
        object? asset = null;
        if (entry is null) Log.Error($"Bundle {Name} has no {kind.ToIndexName()} \"{name}\".");
        else
        {
            try
            {
                asset = Decode(entry);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or System.Xml.XmlException or Templates.TemplateFormatException)
            {
                Log.Error($"Bundle {Name}: {kind.ToIndexName()} \"{name}\" is damaged: {ex.Message}");
            }
        }
        _loaded[(name, kind)] = asset;
        return asset;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the templates it gave out are
    /// destroyed as well; otherwise everything loaded stays usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var asset in _loaded.Values)
                if (asset is GameObject template) EngineObject.DestroyImmediate(template);
        _loaded.Clear();
        _archive.Dispose();
        _registry.Remove(this);
    }

    /// <summary>An asset for a reference: from this bundle, else from another open bundle; null when none has it.</summary>
    public object? Resolve(string name, AssetKind kind)
    {
        if (Contains(name, kind)) return LoadAsset(name, kind);
        foreach (var other in _registry.All)
            if (other != this && other.Contains(name, kind)) return other.LoadAsset(name, kind);
        return null;
    }

    private object? Decode(BundleEntry entry)
    {
        var bytes = ReadEntry(entry.File);
        var label = $"{Name}/{entry.Name}";
        return entry.Kind switch
        {
            AssetKind.Sprite => Sprite.FromPng(label, bytes, entry.Border),
            AssetKind.AudioClip => new AudioClip(label, bytes),
            AssetKind.Skeleton => SkeletonDataFormat.Read(new MemoryStream(bytes), ResolveSprite),
            AssetKind.Armature => ArmatureDataFormat.Read(new MemoryStream(bytes), ResolveSprite),
            AssetKind.Manifest => AssetBundleManifest.FromXml(XDocument.Load(new MemoryStream(bytes))),
            AssetKind.Template => TemplateAssets.Read(entry.Name, bytes, this),
            _ => null,
        };
    }

    private Sprite? ResolveSprite(string name) => Resolve(name, AssetKind.Sprite) as Sprite;

    private byte[] ReadEntry(string file)
    {
        var entry = _archive.GetEntry(file) ?? throw new InvalidDataException($"the archive lacks {file}");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public override string ToString() => $"AssetBundle {Name}";

    private static OpenBundles Registry =>
        World.CurrentOrNull is { } world ? _openPerWorld.GetOrCreateValue(world) : _openWithoutWorld ??= new OpenBundles();

    private sealed class OpenBundles
    {
        private readonly List<AssetBundle> _bundles = [];

        public IReadOnlyCollection<AssetBundle> All => _bundles.ToArray();

        public AssetBundle? Find(string name) => _bundles.FirstOrDefault(b => b.Name == name);

        public void Add(AssetBundle bundle) => _bundles.Add(bundle);

        public void Remove(AssetBundle bundle) => _bundles.Remove(bundle);
    }
}

/// <summary>Finds an asset that another asset refers to by name.</summary>
public interface IAssetResolver
{
    object? Resolve(string name, AssetKind kind);
}
