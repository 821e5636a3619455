using System.Collections;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Assets;

namespace KelpMoa.Client.Resources;

/// <summary>One asset asked for from a bundle; <see cref="loadedObject"/> is set once it is loaded.</summary>
public sealed class LoadAssetRequest(Type assetType, string assetName)
{
    /// <summary>The kind wanted; <see cref="object"/> takes whatever the bundle holds under the name.</summary>
    public Type assetType = assetType;
    public string assetName = assetName;
    public object? loadedObject;
}

/// <summary>An open bundle and how many loads hold it.</summary>
public sealed class AssetBundleInfo(AssetBundle assetBundle)
{
    public AssetBundle m_AssetBundle = assetBundle;
    public int m_ReferencedCount;
}

/// <summary>
/// Opens bundles of the data folder (with the bundles they depend on, from the manifest), loads named
/// assets from them at once or across frames, counts references and unloads.
/// </summary>
public sealed class ResourceLoader : Component
{
    public const string ManifestAssetName = "AssetBundleManifest";

    public AssetBundleManifest? m_AssetBundleManifest;
    public string[] m_AllManifest = [];
    public readonly Dictionary<string, string[]> m_Dependencies = [];
    public readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = [];
    public readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = [];
    public string m_BaseDownloadingURL = "";
    public AssetBundleCreateRequest? createRequest;
    public AssetBundleRequest? m_request;

    // Bundle key -> loads under way from it (a caller waiting for another's load counts too).
    private readonly Dictionary<string, int> _pendingLoads = [];

    /// <summary>Reads the manifest from the bundle <paramref name="manifestName"/> and then reports ready; never when that bundle does not open.</summary>
    public void Initialize(string manifestName, Action initOK)
    {
        m_BaseDownloadingURL = AppPaths.DataPath ?? "";
        Log.Info("m_BaseDownloadingURL = " + m_BaseDownloadingURL);
        LoadDerictAsset<AssetBundleManifest>(manifestName, [ManifestAssetName], () =>
        {
            m_AssetBundleManifest = GetResObject(manifestName, ManifestAssetName) as AssetBundleManifest;
            m_AllManifest = m_AssetBundleManifest?.GetAllAssetBundles() ?? [];
            initOK();
        });
    }

    public object? LoadDerictPrefab(string abName, string assetName)
    {
        LoadDerictAsset<object>(abName, [assetName], null);
        return GetResObject(abName, assetName);
    }

    public void LoadPrefab(string abName, string assetName, Action func) => LoadAsset<object>(abName, [assetName], func);

    /// <summary>Loads the assets now; <paramref name="action"/> runs only when the bundle opened and something new was asked for.</summary>
    public void LoadDerictAsset<T>(string abName, string[] assetNames, Action? action) where T : class
    {
        if (QueueRequests<T>(abName, assetNames) is not { } key) return;
        OpenAndLoadNow(key, action);
    }

    /// <summary>
    /// Loads the assets across frames; <paramref name="action"/> runs at once when there is nothing new to
    /// load, or when an earlier caller's load of the same assets has brought them in.
    /// </summary>
    public void LoadAsset<T>(string abName, string[] assetNames, Action? action) where T : class
    {
        if (QueueRequests<T>(abName, assetNames) is { } key)
        {
            StartPending(key, OpenAndLoadSteps(key, action));
            return;
        }
        // Asked for again while still on their way (a screen replaced mid-load): reporting them now would hand out nothing.
        if (FindRealAssetPath(abName) is { } loading && _pendingLoads.ContainsKey(loading))
            StartPending(loading, AfterEarlierLoad(loading, assetNames, action));
        else
            action?.Invoke();
    }

    /// <summary>Whether an asynchronous load from this bundle is still under way.</summary>
    public bool IsLoading(string abName) => _pendingLoads.ContainsKey(FindRealAssetPath(abName) ?? "");

    public object? GetResObject(string abName, string resName)
    {
        var key = FindRealAssetPath(abName);
        if (key is null || !m_LoadRequests.TryGetValue(key, out var requests)) return null;
        return requests.FirstOrDefault(r => r.assetName == resName)?.loadedObject;
    }

    /// <summary>The manifest's full bundle name for a short one; null (logged) when the manifest has none.</summary>
    public string? GetRealAssetPath(string abName)
    {
        var path = FindRealAssetPath(abName);
        if (path is null) Log.Error("GetRealAssetPath Error:>>" + abName.ToLowerInvariant());
        return path;
    }

    private string? FindRealAssetPath(string abName)
    {
        if (abName == AssetBundleManifest.BundleName) return abName;
        var name = abName.ToLowerInvariant();
        if (name.Contains('/')) return name;
        foreach (var bundle in m_AllManifest)
        {
            var slash = bundle.LastIndexOf('/');
            if (bundle[(slash + 1)..] == name) return bundle;
        }
        return null;
    }

    /// <summary>The bundle's record when it and every dependency recorded for it are open.</summary>
    public AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(abName, out var info)) return null;
        if (m_Dependencies.TryGetValue(abName, out var dependencies))
            foreach (var dependency in dependencies)
                if (!m_LoadedAssetBundles.ContainsKey(dependency)) return null;
        return info;
    }

    public void UnloadAssetBundle(string abName, bool isThorough)
    {
        var key = GetRealAssetPath(abName);
        if (key is null) return;
        Log.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory before unloading " + key);
        Release(key, isThorough);
        if (m_Dependencies.Remove(key, out var dependencies))
            foreach (var dependency in dependencies) Release(dependency, isThorough);
        Log.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory after unloading " + key);
    }

    /// <summary>Records what is asked for under the bundle's full name; null when there is nothing new to load.</summary>
    private string? QueueRequests<T>(string abName, string[] assetNames)
    {
        var key = GetRealAssetPath(abName) ?? "";
        if (assetNames.Length == 0) return null;
        if (m_LoadRequests.TryGetValue(key, out var requests))
        {
            var added = false;
            foreach (var name in assetNames)
            {
                if (requests.Any(r => r.assetName == name)) continue;
                requests.Add(new LoadAssetRequest(typeof(T), name));
                added = true;
            }
            return added ? key : null;
        }
        m_LoadRequests[key] = assetNames.Distinct().Select(n => new LoadAssetRequest(typeof(T), n)).ToList();
        return key;
    }

    private void OpenAndLoadNow(string key, Action? action)
    {
        if (GetLoadedAssetBundle(key) is null)
            foreach (var name in BundlesToOpen(key))
                Record(name, AssetBundle.LoadFromFile(BundleFile(name)));
        if (!FinishOpening(key, out var info)) return;
        foreach (var request in m_LoadRequests[key])
            request.loadedObject ??= LoadFrom(info.m_AssetBundle, request);
        info.m_ReferencedCount++;
        action?.Invoke();
    }

    private void StartPending(string key, IEnumerator steps)
    {
        _pendingLoads[key] = _pendingLoads.GetValueOrDefault(key) + 1;
        StartCoroutine(CountedWhileRunning(key, steps));
    }

    private IEnumerator CountedWhileRunning(string key, IEnumerator steps)
    {
        yield return steps;
        if (--_pendingLoads[key] == 0) _pendingLoads.Remove(key);
    }

    /// <summary>Waits out the other loads of the bundle; the action runs only if they brought every asset in.</summary>
    private IEnumerator AfterEarlierLoad(string key, string[] assetNames, Action? action)
    {
        while (!AllLoaded(key, assetNames) && _pendingLoads[key] > 1) yield return null;
        if (AllLoaded(key, assetNames)) action?.Invoke();
    }

    private bool AllLoaded(string key, string[] assetNames) =>
        m_LoadRequests.TryGetValue(key, out var requests) && assetNames.All(name => requests.Any(r => r.assetName == name && r.loadedObject is not null));

    private IEnumerator OpenAndLoadSteps(string key, Action? action)
    {
        if (GetLoadedAssetBundle(key) is null)
        {
            foreach (var name in BundlesToOpen(key))
            {
                Log.Info("willdownload abname = " + name);
                createRequest = AssetBundle.LoadFromFileAsync(BundleFile(name));
                yield return createRequest;
                Record(name, createRequest.AssetBundle);
            }
        }
        if (!FinishOpening(key, out var info)) yield break;
        foreach (var request in m_LoadRequests[key].ToArray())
        {
            if (request.loadedObject is not null) continue;
            m_request = new AssetBundleRequest(LoadFrom(info.m_AssetBundle, request));
            yield return m_request;
            request.loadedObject ??= m_request.Asset;
        }
        info.m_ReferencedCount++;
        action?.Invoke();
    }

    /// <summary>The dependencies not open yet (open ones gain a reference), then the bundle itself.</summary>
    private List<string> BundlesToOpen(string key)
    {
        var dependencies = m_AssetBundleManifest?.GetAllDependencies(key) ?? [];
        m_Dependencies[key] = dependencies;
        var toOpen = new List<string>();
        foreach (var dependency in dependencies)
        {
            if (m_LoadedAssetBundles.TryGetValue(dependency, out var open)) open.m_ReferencedCount++;
            else toOpen.Add(dependency);
        }
        toOpen.Add(key);
        return toOpen;
    }

    private void Record(string name, AssetBundle? bundle)
    {
        if (bundle is not null && !m_LoadedAssetBundles.ContainsKey(name)) m_LoadedAssetBundles[name] = new AssetBundleInfo(bundle);
    }

    private bool FinishOpening(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AssetBundleInfo? info)
    {
        info = GetLoadedAssetBundle(key);
        if (info is null)
        {
            m_LoadRequests.Remove(key);
            Log.Error("OnLoadAsset--->>>" + key);
            return false;
        }
        return m_LoadRequests.ContainsKey(key);
    }

    private string BundleFile(string name) => m_BaseDownloadingURL + name;

    private static object? LoadFrom(AssetBundle bundle, LoadAssetRequest request)
    {
        if (AssetKinds.Of(request.assetType) is { } kind) return bundle.LoadAsset(request.assetName, kind);
        // A sound's template and its clip share the name; the resource is the template.
        var entry = bundle.Entries.Where(e => e.Name == request.assetName).OrderBy(e => e.Kind != AssetKind.Template).FirstOrDefault();
        if (entry is null)
        {
            Log.Error($"Bundle {bundle.Name} has no asset \"{request.assetName}\".");
            return null;
        }
        return bundle.LoadAsset(entry.Name, entry.Kind);
    }

    private void Release(string name, bool isThorough)
    {
        if (GetLoadedAssetBundle(name) is not { } info) return;
        if (--info.m_ReferencedCount > 0) return;
        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(name);
        m_LoadRequests.Remove(name);
        Log.Info(name + " has been unloaded successfully");
    }
}
