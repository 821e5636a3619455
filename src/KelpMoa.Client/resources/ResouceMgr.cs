using System.Collections;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Tables;

namespace KelpMoa.Client.Resources;

/// <summary>
/// Resources by integer id: the image table names each id's bundle and asset. Loaded resources are cached
/// until the game switches between town and adventure (<see cref="ClearUnloadAB"/>).
/// </summary>
public sealed class ResouceMgr : Component
{
    public const int LoadingPanelID = 1002;
    public const int BlockFullPanelID = 1006;
    public const int SettingPanelID = 1072;
    public const int CommonTipPanelID = 1077;
    public const int MainUIPanelID = 1000;
    public const int MaoxianUIPanelID = 1001;

    /// <summary>What the town preloads.</summary>
    public static readonly int[] MainResIDs = [MainUIPanelID, BlockFullPanelID];

    /// <summary>What every stage preloads after its chapter's own resources.</summary>
    public static readonly int[] MaoxianResIDs = [MaoxianUIPanelID, 1007, 2001, 3000, 6000];

    public static readonly Config.Image_Info LoadingPanelRes = Template(LoadingPanelID, "LoadingPanel", "ui/LoadingPanel");
    public static readonly Config.Image_Info BlockFullPanelRes = Template(BlockFullPanelID, "BlockFullPanel", "ui/BlockFullPanel");
    public static readonly Config.Image_Info SettingPanelRes = Template(SettingPanelID, "shezhiUI", "ui/shezhiUI");
    public static readonly Config.Image_Info CommonTipPanelRes = Template(CommonTipPanelID, "tishipiaoziUI", "ui/tishipiaoziUI");
    public static readonly Config.Image_Info SoundMgrRes = Template(0, "SoundMgr", "SoundMgr");
    public static readonly Config.Image_Info LoginPanelRes = Template(0, "LoginPanel", "ui/LoginPanel");
    public static readonly Config.Image_Info ExitDialogRes = Template(0, "tishiUI", "ui/tishiUI");
    public static readonly Config.Image_Info ReconnectPanelRes = Template(0, "ReconnectPanel", "ui/ReconnectPanel");
    public static readonly Config.Image_Info HotUpdatePanelRes = Template(0, "HotUpdatePanel", "ui/HotUpdatePanel");

    public readonly Dictionary<int, object?> mResTables = [];
    public int mCapaterID;
    public List<int> mapResIDs = [];
    public ResourceLoader mResLoader = null!;

    private Config? _config;
    private Coroutine? _preload;

    private Config Tables => _config ??= GetComponent<ContentTables>()?.Config ?? throw new InvalidOperationException("ResouceMgr needs the content tables on its object.");

    public static Config.Image_Info Template(int id, string abName, string path) => new() { id = id, nType = 1, abName = abName, path = path };

    /// <summary>The bundle of an image record: its abName, or its path when abName is "0", lower-cased.</summary>
    public static string BundleName(Config.Image_Info imgConf) => (imgConf.abName == "0" ? imgConf.path : imgConf.abName).ToLowerInvariant();

    /// <summary>The asset of an image record: the last component of its path.</summary>
    public static string AssetName(Config.Image_Info imgConf) => imgConf.path[(imgConf.path.LastIndexOf('/') + 1)..];

    /// <summary>The resource with this id, loaded on first use; a picture comes as a fresh sprite over the cached texture.</summary>
    public object? getResByID(int resID)
    {
        if (!mResTables.TryGetValue(resID, out var res))
        {
            var imgConf = Tables.getImageConfig(resID);
            if (imgConf is null) Log.Error("no image row for resID = " + resID);
            res = imgConf is null ? null : LoadDirectPrefab(imgConf);
            mResTables[resID] = res;
        }
        return res is Sprite picture ? new Sprite(picture.Name, picture.Texture) : res;
    }

    public object? LoadDirectPrefab(Config.Image_Info imgConf) => mResLoader.LoadDerictPrefab(BundleName(imgConf), AssetName(imgConf));

    public GameObject? TryLoadLoadingPanel() => TryLoadFixed(LoadingPanelRes);

    public GameObject? TryLoadSettingPanel() => TryLoadFixed(SettingPanelRes);

    public GameObject? TryLoadBlockFullPanel() => TryLoadFixed(BlockFullPanelRes);

    public GameObject? TryLoadCommonTipPanel() => TryLoadFixed(CommonTipPanelRes);

    private GameObject? TryLoadFixed(Config.Image_Info imgConf)
    {
        if (!mResTables.TryGetValue(imgConf.id, out var res))
        {
            res = LoadDirectPrefab(imgConf);
            mResTables[imgConf.id] = res;
        }
        return res as GameObject;
    }

    public void LoadAllMainRes(Config conf, IPreloadListener loadingLayer, float totalPer)
    {
        _config = conf;
        mapResIDs = [.. MainResIDs];
        Preload(loadingLayer, totalPer);
    }

    public void LoadAllMaoxianRes(Config conf, int capaterID, IPreloadListener loadingLayer, float totalPer)
    {
        _config = conf;
        mCapaterID = capaterID;
        mapResIDs = [.. conf.getCapaterConfig(capaterID)?.proLoadResIDs ?? [], .. MaoxianResIDs];
        Preload(loadingLayer, totalPer);
    }

    /// <summary>Unloads the bundles behind the cache and empties it, keeping only the loading screen.</summary>
    public void ClearUnloadAB()
    {
        foreach (var resID in mResTables.Keys)
        {
            if (resID == LoadingPanelID) continue;
            var imgConf = FixedRecord(resID) ?? Tables.getImageConfig(resID);
            if (imgConf is not null) mResLoader.UnloadAssetBundle(BundleName(imgConf), false);
        }
        mResTables.TryGetValue(LoadingPanelID, out var loadingPanel);
        mResTables.Clear();
        mResTables[LoadingPanelID] = loadingPanel;
    }

    private static Config.Image_Info? FixedRecord(int resID) => resID switch
    {
        BlockFullPanelID => BlockFullPanelRes,
        SettingPanelID => SettingPanelRes,
        CommonTipPanelID => CommonTipPanelRes,
        _ => null,
    };

    /// <summary>One preload at a time: a loading screen that replaced another (a reconnect mid-load) takes over, and the old one hears no more.</summary>
    private void Preload(IPreloadListener loadingLayer, float totalPer)
    {
        StopCoroutine(_preload);
        _preload = null;
        mapResIDs.RemoveAll(mResTables.ContainsKey);
        if (mapResIDs.Count == 0)
        {
            loadingLayer.NextLoadItem();
            return;
        }
        _preload = StartCoroutine(PreloadRoutine(loadingLayer, totalPer / mapResIDs.Count));
    }

    private IEnumerator PreloadRoutine(IPreloadListener loadingLayer, float onePer)
    {
        foreach (var resID in mapResIDs.ToArray())
        {
            var imgConf = Tables.getImageConfig(resID);
            if (imgConf is null)
            {
                loadingLayer.OnPreloadFailed(resID);
                yield break;
            }
            Log.Info("resID = " + resID);
            Log.Info("resID = " + resID + " imgConf.path = " + imgConf.path + " imgConf.abName = " + imgConf.abName);
            var bundle = BundleName(imgConf);
            var asset = AssetName(imgConf);
            var done = false;
            mResLoader.LoadPrefab(bundle, asset, () =>
            {
                if (!mResTables.ContainsKey(resID)) mResTables[resID] = mResLoader.GetResObject(bundle, asset);
                loadingLayer.AddPer(onePer);
                done = true;
            });
            // A bundle that does not open never completes its load; the routine ends there and the
            // loading screen says so instead of waiting for ever.
            while (!done)
            {
                if (!mResLoader.IsLoading(bundle))
                {
                    loadingLayer.OnPreloadFailed(resID);
                    yield break;
                }
                yield return null;
            }
        }
        loadingLayer.NextLoadItem();
    }
}

/// <summary>The loading screen as the preloader reports to it.</summary>
public interface IPreloadListener
{
    void AddPer(float oneTaskPer);

    void NextLoadItem();

    /// <summary>The resource could not be loaded; the preload stops there.</summary>
    void OnPreloadFailed(int resID);
}
