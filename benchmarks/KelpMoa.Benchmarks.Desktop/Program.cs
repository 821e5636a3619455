using KelpMoa.Benchmarks.Desktop;
using KelpMoa.Benchmarks.Engine;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

// Desktop frame time of the busy scene in a real window, drawing as fast as it can.
// Needs a display; run-under-xvfb.sh beside this file gives it a virtual one with software OpenGL.
const int warmupFrames = 120;

// run-under-xvfb.sh battle [frames]: the busiest battle beside a plain MonoGame window of the same quads.
if (args.Length > 0 && args[0] == BattleWindow.Command)
{
    BattleWindow.Run(args.Length > 1 && int.TryParse(args[1], out var battleFrames) && battleFrames > 0 ? battleFrames : 1500);
    return;
}

if (args.Length == 3 && args[0] == BattleWindow.CeilingCommand)
{
    BattleWindow.RunCeiling(int.Parse(args[1]), int.Parse(args[2]));
    return;
}

var measuredFrames = args.Length > 0 && int.TryParse(args[0], out var asked) && asked > 0 ? asked : 1000;

var world = new World();
using var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = warmupFrames + 1 + measuredFrames, Unthrottled = true });
BusyScene.Build(Canvas.Create(world), Sprite.FromPng("unit", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "unit.png"))));

var times = new FrameTimes(warmupFrames);
var drawCalls = 0;
host.FrameDrawn += () =>
{
    times.FrameDrawn();
    drawCalls = host.DrawCalls;
};
host.Run();

var (mean, median, p95, worst) = times.Summary();
Console.WriteLine($"desktop frame: {BusyScene.WorldObjects} world objects, {BusyScene.Widgets} widgets, {BusyScene.Tweens} running tweens, " +
    $"{times.Count} frames in a {host.Area.Width}x{host.Area.Height} window on {host.GraphicsDevice.Adapter.Description}");
Console.WriteLine($"  ms/frame: mean {mean:0.00}, median {median:0.00}, 95th percentile {p95:0.00}, worst {worst:0.00}  ({1000 / mean:0} frames/s)");
Console.WriteLine($"  draw calls per frame: {drawCalls}; allocated on the game loop: {times.BytesPerFrame:0} B/frame");
