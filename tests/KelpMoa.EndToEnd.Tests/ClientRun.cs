using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Settings;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// One start of the game in the headless host: the real start scene, the real packaged content and a
/// device folder of its own (settings), talking to a real server. Starting again with the same device
/// folder is a second start on the same device.
/// </summary>
public sealed class ClientRun : IDisposable
{
    private ClientRun(HeadlessHost host, string deviceFolder)
    {
        Host = host;
        Ui = new UiDriver(host);
        DeviceFolder = deviceFolder;
    }

    public HeadlessHost Host { get; }

    public UiDriver Ui { get; }

    public string DeviceFolder { get; }

    public Main Main { get; private set; } = null!;

    public BaseLayer? Layer => InWorld(() => KelpMoa.Client.App.Main.mLayerMgr?.mCurActiveLayer);

    public static string NewDevice() => TempFolders.Create("kelpmoa-e2e-device-");

    /// <summary>Starts the game and runs until the login screen shows.</summary>
    /// <param name="firstRunGuide">Whether the first-run guide shows; the tests of other screens tap without it.</param>
    public static ClientRun Start(ushort serverPort, string? deviceFolder = null, string? packagedFolder = null, bool throughExtraction = false,
        TimeProvider? wallClock = null, bool firstRunGuide = false) =>
        Launch(deviceFolder ?? NewDevice(), packagedFolder, wallClock, firstRunGuide, world =>
        {
            serverConfig.serverIp = "127.0.0.1";
            serverConfig.serverPort = serverPort;
            return throughExtraction
                ? StartScene.BuildWithExtraction(world).GameObject.World!.Scene.Find(Main.ObjectName)!.GetComponent<Main>()!
                : StartScene.Build(world);
        });

    /// <summary>Starts the game as the launcher does, with its own server in the device folder (started or not).</summary>
    public static ClientRun StartWithOwnServer(KelpMoa.EmbeddedServer embedded, string deviceFolder, KelpMoa.Server.Storage.DataFolderException? problem) =>
        Launch(deviceFolder, null, null, false, world =>
        {
            GameLaunch.BuildScene(world, embedded.Login, embedded, problem);
            return world.Scene.Find(Main.ObjectName)!.GetComponent<Main>()!;
        });

    private static ClientRun Launch(string deviceFolder, string? packagedFolder, TimeProvider? wallClock, bool firstRunGuide, Func<World, Main> build)
    {
        var app = new AppServices
        {
            PersistentDataPath = deviceFolder,
            StreamingAssetsPath = packagedFolder ?? PackagedLayout.DefaultPackagedFolder,
            Time = wallClock ?? TimeProvider.System,
        };
        var run = new ClientRun(new HeadlessHost(app), deviceFolder);
        run.Main = build(run.Host.World);
        run.Host.RunUntil(() => run.Layer is KelpMoa.Client.Town.LoginUILayer, 30f);
        run.Main.GetComponent<KelpMoa.Client.Guide.FirstRunGuide>()!.Enabled = firstRunGuide;
        run.Host.Step();
        return run;
    }

    /// <summary>
    /// Runs frames until the condition holds, giving the network real time between frames. It fails only once
    /// <paramref name="seconds"/> have passed both in game time and in real time: on a loaded machine a frame
    /// may take longer than its game time, and the network's answers take real time however fast frames run.
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds = 20, Action? eachFrame = null,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string text = "")
    {
        var deadline = TimeProvider.System.GetUtcNow().AddSeconds(seconds);
        var gameDeadline = Host.GameTime + seconds;
        while (!condition())
        {
            if (TimeProvider.System.GetUtcNow() > deadline && Host.GameTime >= gameDeadline)
                throw new TimeoutException($"\"{text}\" did not hold within {seconds} s of game time and of real time (at {Host.GameTime:0.##} s of game time; screen {Layer?.GetType().Name ?? "none"}; tips: {string.Join(" | ", Tips())})");
            Host.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    /// <summary>The settings as a fresh read of the file on the device would find them.</summary>
    public SettingsStore StoredSettings() => new(Path.Combine(DeviceFolder, SettingsStore.FileName));

    /// <summary>The texts of the floating tips now on screen.</summary>
    public IReadOnlyList<string> Tips() =>
        Host.World.Scene.Roots.ToArray().SelectMany(r => r.GameObject.GetComponentsInChildren<CommonTip>())
            .Select(t => t.mZiTxt).ToList();

    public GameObject Require(string path) => Ui.Find(path) ?? throw new InvalidOperationException($"nothing at {path}");

    public bool IsShown(string path) => Ui.Find(path) is not null;

    public void Agree() => Ui.Click("UICanvas/LoginUI/ScrollView388338/guanbi");

    /// <summary>Taps the logo and runs until the town is up.</summary>
    public LoadingProgress LogInToTown()
    {
        var progress = new LoadingProgress();
        Ui.Click("UICanvas/LoginUI/logo/Button");
        RunUntil(() => Layer is KelpMoa.Client.Town.MainUIContr, 30, () => progress.Observe(Layer));
        Host.Step();
        return progress;
    }

    /// <summary>Reads this start's state, whichever world the caller made current last.</summary>
    public T InWorld<T>(Func<T> read)
    {
        Host.World.MakeCurrent();
        return read();
    }

    public void Dispose()
    {
        InWorld(() => KelpMoa.Client.App.Main.mNetMgr)?.ResetNet();
        Host.Step();
    }
}

/// <summary>The loading screen's bar as it stood when each item began, and when the screen handed over.</summary>
public sealed class LoadingProgress
{
    public Dictionary<string, string> BarAtStartOf { get; } = [];

    public LoadingLayer? Loading { get; private set; }

    public void Observe(BaseLayer? layer)
    {
        if (layer is LoadingLayer loading)
        {
            Loading = loading;
            if (loading.loadingItemInd >= 0 && loading.loadingItemInd < loading.allLoadItems.Count)
                BarAtStartOf.TryAdd(loading.allLoadItems[loading.loadingItemInd].contentName, loading.mTxtJindu?.Value ?? "");
        }
    }
}
