using KelpMoa.Client.Resources;
using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>
/// The start scene: the object "Main" with the table store, the resource manager and the asset loader,
/// then <see cref="Main"/> itself, and the world camera the battle field is seen through. The world's
/// "UICanvas" must exist already.
/// </summary>
public static class StartScene
{
    public const string CameraName = "Main Camera";
    public const string ExtractionLoaderName = "PackagedLoader";

    public static Main Build(World world)
    {
        world.MakeCurrent();
        var root = new GameObject(Main.ObjectName);
        root.AddComponent<ContentTables>();
        root.AddComponent<ResouceMgr>();
        root.AddComponent<ResourceLoader>();
        root.AddComponent<LogNetOutput>();
        var camera = new GameObject(CameraName);
        // Tall screens see the same 10.8 units across as the portrait layout; wider ones are fitted by ScreenFit.
        camera.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 12f;
        camera.AddComponent<ScreenFit>();
        EngineObject.DontDestroyOnLoad(camera);
        return root.AddComponent<Main>();
    }

    /// <summary>
    /// The start scene of a build that copies its packaged assets into the user's data folder first: the
    /// extraction screen initialises the loader instead of <see cref="Main"/>.
    /// </summary>
    public static HotUpdateManager BuildWithExtraction(World world)
    {
        var main = Build(world);
        main.mInitLoaderOnStart = false;
        return PlaceExtractionScreen().AddComponent<HotUpdateManager>();
    }

    /// <summary>
    /// Nothing is copied yet, so the screen's template comes from the packaged folder, through a loader of
    /// its own that stays with the screen (its pictures live in that loader's bundles).
    /// </summary>
    private static GameObject PlaceExtractionScreen()
    {
        var packaged = new GameObject(ExtractionLoaderName).AddComponent<ResourceLoader>();
        GameObject? template = null;
        var res = ResouceMgr.HotUpdatePanelRes;
        packaged.Initialize(AppConst.AssetDir, () => template = packaged.LoadDerictPrefab(ResouceMgr.BundleName(res), ResouceMgr.AssetName(res)) as GameObject);
        if (template is null) Log.Error("the extraction screen has no template \"" + res.path + "\" in the packaged folder");
        var screen = template is null ? GameObject.CreateUI(res.abName) : EngineObject.Instantiate(template, LayerManager.UiRoot.Transform);
        screen.Name = res.abName;
        screen.Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: false);
        packaged.Transform.SetParent(screen.Transform, worldPositionStays: false);
        return screen;
    }
}
