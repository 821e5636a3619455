using System.Security.Cryptography;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;
using KelpMoa.Server.Common;
using KelpMoa.Server.Storage;

namespace KelpMoa;

/// <summary>
/// Runs the game: with the embedded server on a free loopback port (its database in the user's data
/// folder) unless another server was named, in the window or headless.
/// </summary>
public static class GameLaunch
{
    public static async Task<int> RunAsync(LaunchOptions options)
    {
        // An autoplay with a seed replays the server's draws too, as long as the server is the embedded one.
        // The chaos mode starts (and restarts) its own.
        await using var embedded = options.Server is null && options.Chaos is null
            ? new EmbeddedServer(EmbeddedSettings(options.Autoplay is null ? null : options.Seed))
            : null;
        var problem = embedded?.TryStart();
        // A bot has nobody to ask (the cause is logged); the player is asked in the window.
        if (problem is not null && options.Autoplay is not null) return 1;

        // The chaos mode's autoplay brings its own server, so there is none to name here.
        var server = embedded is not null ? embedded.Login
            : options.Server is not null ? new ServerLogin(options.Server, options.LoginPassword) : null;
        if (server is not null) Log.Info("game server " + server.Address);

        if (options.Autoplay is not null) return Autoplay.AutoplayLaunch.Run(options, server, Console.Out);
        if (options.Headless) RunHeadless(options.Frames, server, embedded, problem);
        else RunInWindow(options.Frames, server, embedded, problem);
        return 0;
    }

    /// <summary>
    /// The standalone server's defaults, but on a free port with the database in the user's data folder; every
    /// page is read at start, so a damaged file is found there and not in the middle of a run.
    /// </summary>
    public static ServerSettings EmbeddedSettings(int? seed) => EmbeddedServer.SettingsFor(AppServices.DefaultPersistentDataPath("kelpmoa"), seed);

    /// <summary>The start scene, pointed at the server, or with the question why the embedded one cannot start.</summary>
    public static void BuildScene(World world, ServerLogin? server, EmbeddedServer? embedded, DataFolderException? problem)
    {
        server?.Apply();
        StartScene.Build(world);
        if (problem is not null && embedded is not null) DataFolderAlert.Open(embedded, problem);
    }

    /// <summary>A new seed for the game's chance each start; logged, so a run can be played again.</summary>
    private static AppServices FreshRun()
    {
        var app = new AppServices { RandomSeed = RandomNumberGenerator.GetInt32(int.MaxValue) };
        Log.Info("chance seed " + app.RandomSeed);
        return app;
    }

    private static void RunHeadless(int? frames, ServerLogin? server, EmbeddedServer? embedded, DataFolderException? problem)
    {
        // As in the window, a failing component is logged and the frames go on.
        var host = new HeadlessHost(FreshRun()) { FailOnComponentError = false };
        BuildScene(host.World, server, embedded, problem);
        for (var frame = 0; frames is not { } limit || frame < limit; frame++)
        {
            if (host.World.App.QuitRequested) break;
            host.Step();
        }
    }

    private static void RunInWindow(int? frames, ServerLogin? server, EmbeddedServer? embedded, DataFolderException? problem)
    {
        var world = new World(FreshRun());
        using var desktop = new DesktopHost(world, new DesktopHostOptions
        {
            Title = "海带冒险", IconPath = Path.Combine(AppContext.BaseDirectory, "icon.png"), FrameLimit = frames, FitToDisplay = true,
        });
        Canvas.Create(world);
        BuildScene(world, server, embedded, problem);
        desktop.Run();
    }
}
