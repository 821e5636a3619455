/*
 * Parses the command line and picks one way to run. A parse error ends with exit code 2, help and
 * version end with 0, and otherwise the gallery, the game or the engine demo starts. The gallery
 * is tested first, so it wins over the demo flag, and the log sinks open only after the early
 * exits.
 */
using System.Reflection;
using KelpMoa;
using KelpMoa.Demo;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;
using KelpMoa.Gallery;

var options = LaunchOptions.Parse(args, out var error);
if (error is not null)
{
    Console.Error.WriteLine($"KelpMoa: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine("KelpMoa " + typeof(LaunchOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
    return 0;
}

using var logToConsole = Log.AddSink(new ConsoleLogSink());
using var logToFile = GameLogFile.Open();

if (options.Gallery) return GalleryLaunch.Run(options);
if (!options.Demo) return await GameLaunch.RunAsync(options);

if (options.Headless)
{
    // As in the window, a failing component is logged and the frames go on.
    var headless = new HeadlessHost { FailOnComponentError = false };
    EngineDemo.Build(headless.Canvas);
    // Without a frame limit only a quit request ends the loop; a limit of 3 steps frames 0, 1 and
    // 2.
    for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
    {
        if (headless.World.App.QuitRequested) break;
        headless.Step();
    }
    return 0;
}

var world = new World();
using var desktop = new DesktopHost(world, new DesktopHostOptions { FrameLimit = options.Frames });
EngineDemo.Build(Canvas.Create(world));
desktop.Run();
return 0;
