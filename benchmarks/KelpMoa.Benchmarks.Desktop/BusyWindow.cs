using KelpMoa.Benchmarks.Engine;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Desktop.Rendering;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Desktop frame time of the <see cref="BusyScene"/> in a real window, drawing as fast as it can, turn by turn
/// with a plain MonoGame window drawing the same quads in one batch, in the same run.
/// </summary>
internal static class BusyWindow
{
    public const string WindowCommand = "busy-window";
    public const double GoalFactor = 1.15;
    private const int WarmupFrames = 120;

    public static void Run(int measuredFrames) =>
        WindowRounds.Run("busy scene", $"{WindowCommand} {measuredFrames}", LastFrame(Picture()), measuredFrames, GoalFactor);

    /// <summary>The measured window on its own, as <see cref="WindowRounds"/> starts it.</summary>
    public static void RunWindow(int measuredFrames)
    {
        var png = Picture();
        var frame = LastFrame(png);
        var world = new World();
        var times = new FrameTimes(WarmupFrames);
        var drawCalls = new DrawCallTally();
        var pages = 0;
        using (var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = WarmupFrames + 1 + measuredFrames, Unthrottled = true }))
        {
            BusyScene.Build(Canvas.Create(world), Sprite.FromPng("unit", png));
            host.FrameDrawn += () =>
            {
                times.FrameDrawn();
                drawCalls.Add(host.DrawCalls);
                pages = host.AtlasPages;
            };
            host.Run();
            Console.WriteLine($"desktop frame: {BusyScene.WorldObjects} world objects, {BusyScene.Widgets} widgets, {BusyScene.Tweens} running tweens, " +
                $"{times.Count} frames in a {host.Area.Width}x{host.Area.Height} window on {host.GraphicsDevice.Adapter.Description}");
            Console.WriteLine($"  {frame.Count} quads per frame (a glyph counted as a quad), draw calls per frame {drawCalls} on {pages} atlas page(s)");
        }
        CeilingWindow.Report("busy scene", times);
        WindowRounds.ReportMean(times);
    }

    private static byte[] Picture() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "unit.png"));

    /// <summary>The scene's quads after the warm-up, from a headless pass (the scene draws the same number every frame).</summary>
    private static QuadPlaces LastFrame(byte[] png)
    {
        var host = new HeadlessHost();
        BusyScene.Build(host.Canvas, Sprite.FromPng("unit", png));
        host.Step(WarmupFrames);
        var frame = new QuadPlaces(FontLibrary.LoadBundled());
        host.World.Render(frame);
        return frame;
    }
}
