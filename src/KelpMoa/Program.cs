using KelpMoa;
using KelpMoa.Demo;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;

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

using var logToConsole = Log.AddSink(new ConsoleLogSink());
var world = new World();
EngineDemo.Build(world);

if (options.Headless)
{
    HeadlessRun.Run(world, options.Frames);
    return 0;
}

using var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = options.Frames });
host.Run();
return 0;
