/*
 * Checks the loader's bundle bookkeeping and the resource cache above it against the packaged
 * data. The constructor starts a client and loads the tables, because resource ids are resolved
 * through them, and the tests then call the static Main's resource manager or its loader directly.
 * The loader tracks bundles and the assets taken from them, while the manager keeps results by
 * resource id, including a null for one that could not be loaded.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests.Resources;

/// <summary>The asset loader and the resource manager over the real packaged bundles.</summary>
public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so Main is already set up when the
    /// tables are loaded there.
    /// </summary>
    private readonly ClientRun _run = ClientRun.Start(serverPort: 1);
    private readonly ResourceLoader _loader;

    public ResourceTests()
    {
        Main.mConfig.LoadAll(PackagedLayout.DefaultPackagedFolder);
        _loader = Main.mResMgr.mResLoader;
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Two_assets_of_one_bundle_open_it_once_and_count_twice()
    {
        Assert.IsType<Sprite>(_loader.LoadDerictPrefab("icon_dice", "shaizi_1"));
        Assert.IsType<Sprite>(_loader.LoadDerictPrefab("icon_dice", "shaizi_2"));
        // Repeats the first asset on purpose: three calls but two different assets, so the count
        // below must be 2.
        _loader.LoadDerictPrefab("icon_dice", "shaizi_1");

        var info = Assert.Single(_loader.m_LoadedAssetBundles, b => b.Key.EndsWith("/icon_dice")).Value;
        Assert.Equal(2, info.m_ReferencedCount);
        Assert.Single(KelpMoa.Engine.Assets.AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == info.m_AssetBundle.Name);
    }

    [Theory]
    [InlineData("LoginPanel", "ui/loginpanel")]
    [InlineData("loginpanel", "ui/loginpanel")]
    [InlineData("ui/LoginPanel", "ui/loginpanel")]
    [InlineData("some/folder", "some/folder")]
    [InlineData("StreamingAssets", "StreamingAssets")]
    [InlineData("NoSuchBundle", null)]
    public void Short_bundle_names_resolve_through_the_manifest(string name, string? expected)
    {
        using var log = new LogLines();
        Assert.Equal(expected, _loader.GetRealAssetPath(name));
        // The failing name is logged in lower case, and names that resolve must log nothing.
        Assert.Equal(expected is null ? ["GetRealAssetPath Error:>>nosuchbundle"] : [], log.Errors);
    }

    [Fact]
    public void A_picture_resource_is_a_fresh_sprite_over_the_one_cached_texture()
    {
        var first = Assert.IsType<Sprite>(Main.mResMgr.getResByID(1128));
        var second = Assert.IsType<Sprite>(Main.mResMgr.getResByID(1128));

        Assert.NotSame(first, second);
        Assert.Same(first.Texture, second.Texture);
        // The sprite spans the full width of its texture, so the picture is not a cut-out of it.
        Assert.Equal(first.Texture.Width, first.Width);
    }

    [Fact]
    public void A_resource_that_is_not_packaged_comes_back_null_and_stays_null()
    {
        // An image row whose template no bundle holds.
        var packaged = PackagedCopy.WithTable("image", xml => xml.Replace("</root>",
            "<row ID=\"1999\" lujing=\"ui/NotPackaged\" abname=\"NotPackaged\" resType=\"1\" /></root>"));
        // The extra row exists only in this copy, so the client is started on it and the tables
        // are loaded from it again.
        using var run = ClientRun.Start(serverPort: 1, packagedFolder: packaged);
        Main.mConfig.LoadAll(packaged);
        using var log = new LogLines();
        var missing = Main.mConfig.getImageConfig(1999)!;
        Assert.Null(Main.mResMgr.getResByID(1999));
        // The second request must be answered from the cache; the single lookup error expected
        // below proves that the bundle was not searched for again.
        Assert.Null(Main.mResMgr.getResByID(1999));

        Assert.Contains(1999, Main.mResMgr.mResTables.Keys);
        Assert.Contains("OnLoadAsset--->>>", string.Join("\n", log.Errors));
        Assert.Single(log.Errors, e => e.StartsWith("GetRealAssetPath Error:>>" + missing.abName.ToLowerInvariant()));
    }

    [Fact]
    public void Clearing_the_cache_keeps_only_the_loading_screen_and_unloads_the_bundles_behind_it()
    {
        // Kept so that the check after clearing can tell the surviving panel from one that was
        // loaded anew.
        var loadingPanel = Main.mResMgr.TryLoadLoadingPanel();
        Main.mResMgr.getResByID(1128);
        Main.mResMgr.getResByID(1000);
        Main.mResMgr.TryLoadSettingPanel();

        Main.mResMgr.ClearUnloadAB();

        Assert.Equal([ResouceMgr.LoadingPanelID], Main.mResMgr.mResTables.Keys);
        Assert.Same(loadingPanel, Main.mResMgr.TryLoadLoadingPanel());
        // An empty resource table is not enough: the bundles behind the dropped entries must have
        // left the loader as well.
        Assert.DoesNotContain(_loader.m_LoadedAssetBundles.Keys, k => k.EndsWith("/icon_dice") || k == "ui/mainuipanel" || k == "ui/shezhiui");
    }

    [Fact]
    public void An_asynchronous_load_completes_frames_later_with_the_asset()
    {
        var done = false;
        _loader.LoadPrefab("icon_dice", "shaizi_3", () => done = true);
        // The callback must not run inside the call; it comes in a later frame, and IsLoading
        // holds until then.
        Assert.False(done);
        Assert.True(_loader.IsLoading("icon_dice"));

        _run.Host.RunUntil(() => done, 1f);
        Assert.IsType<Sprite>(_loader.GetResObject("icon_dice", "shaizi_3"));
        Assert.False(_loader.IsLoading("icon_dice"));

        var again = false;
        _loader.LoadPrefab("icon_dice", "shaizi_3", () => again = true);
        // No frame runs in between, so an asset that is already loaded must call back before
        // LoadPrefab returns.
        Assert.True(again);
    }
}
