using System.Security.Cryptography;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;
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
        GameServer? embedded;
        try
        {
            // An autoplay with a seed replays the server's draws too, as long as the server is the embedded one.
            // The chaos mode starts (and restarts) its own.
            embedded = options.Server is null && options.Chaos is null ? StartEmbeddedServer(options.Autoplay is null ? null : options.Seed) : null;
        }
        catch (DatabaseInUseException e)
        {
            Console.Error.WriteLine("KelpMoa is already running on this data folder: " + e.Message);
            return 1;
        }

        await using var _ = embedded;
        // The chaos mode's autoplay brings its own server, so there is none to name here.
        var server = embedded is not null
            ? new ServerLogin(new ServerAddress("127.0.0.1", (ushort)embedded.Endpoint.Port), embedded.Settings.LoginPassword)
            : options.Server is not null ? new ServerLogin(options.Server, options.LoginPassword) : null;
        if (server is not null) Log.Info("game server " + server.Address);

        if (options.Autoplay is not null) return Autoplay.AutoplayLaunch.Run(options, server, Console.Out);
        if (options.Headless) RunHeadless(options.Frames, server!);
        else RunInWindow(options.Frames, server!);
        return 0;
    }

    /// <summary>The standalone server's defaults, but on a free port and with the database in the user's data folder.</summary>
    public static GameServer StartEmbeddedServer(int? seed = null) => GameServer.Start(EmbeddedSettings(seed));

    public static ServerSettings EmbeddedSettings(int? seed)
    {
        var folder = Path.Combine(AppServices.DefaultPersistentDataPath("kelpmoa"), "server");
        Directory.CreateDirectory(folder);
        return new ServerSettings { Port = 0, DatabasePath = Path.Combine(folder, "kelpmoa.db"), Seed = seed };
    }

    /// <summary>A new seed for the game's chance each start; logged, so a run can be played again.</summary>
    private static AppServices FreshRun()
    {
        var app = new AppServices { RandomSeed = RandomNumberGenerator.GetInt32(int.MaxValue) };
        Log.Info("chance seed " + app.RandomSeed);
        return app;
    }

    private static void RunHeadless(int? frames, ServerLogin server)
    {
        // As in the window, a failing component is logged and the frames go on.
        var host = new HeadlessHost(FreshRun()) { FailOnComponentError = false };
        server.Apply();
        StartScene.Build(host.World);
        for (var frame = 0; frames is not { } limit || frame < limit; frame++)
        {
            if (host.World.App.QuitRequested) break;
            host.Step();
        }
    }

    private static void RunInWindow(int? frames, ServerLogin server)
    {
        var world = new World(FreshRun());
        using var desktop = new DesktopHost(world, new DesktopHostOptions
        {
            Title = "海带冒险", IconPath = Path.Combine(AppContext.BaseDirectory, "icon.png"), FrameLimit = frames, FitToDisplay = true,
        });
        Canvas.Create(world);
        server.Apply();
        StartScene.Build(world);
        desktop.Run();
    }
}
