using KelpMoa.Benchmarks.Combat;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Desktop.Rendering;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Desktop frame time of the busiest battle (<see cref="BattleScene"/>) in a real window, then of a plain
/// MonoGame window drawing the same quads, in the same run: the ceiling it is held to.
/// </summary>
internal static class BattleWindow
{
    public const string Command = "battle";
    public const string WindowCommand = "battle-window";
    public const double GoalFactor = 1.15;

    public static void Run(int measuredFrames) =>
        WindowRounds.Run("battle", $"{WindowCommand} {measuredFrames}", CountQuads(measuredFrames).Middle, measuredFrames, GoalFactor);

    /// <summary>The measured window on its own, as <see cref="WindowRounds"/> starts it.</summary>
    public static void RunWindow(int measuredFrames)
    {
        var (quads, _) = CountQuads(measuredFrames);

        var world = new World(BattleScene.App());
        var times = new FrameTimes(CeilingWindow.WarmupFrames);
        var drawCalls = new DrawCallTally();
        var pages = 0;
        using (var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = CeilingWindow.WarmupFrames + 1 + measuredFrames, Unthrottled = true }))
        {
            Canvas.Create(world);
            BattleScene.Open(world, () => world.Tick(HeadlessHost.FrameStep));
            host.FrameDrawn += () =>
            {
                times.FrameDrawn();
                drawCalls.Add(host.DrawCalls);
                pages = host.AtlasPages;
            };
            host.Run();
            Console.WriteLine($"battle window: 20 v 20 on {host.GraphicsDevice.Adapter.Description}, {times.Count} frames, {quads:0} quads per frame on average " +
                $"(a glyph counted as a quad), draw calls per frame {drawCalls} on {pages} atlas page(s)");
        }
        CeilingWindow.Report("battle", times);
        WindowRounds.ReportMean(times);
    }

    /// <summary>
    /// The battle's quads per frame over the measured stretch, from a headless pass of the same seeded battle,
    /// and the quads of the frame in its middle, for the ceiling.
    /// </summary>
    private static (double QuadsPerFrame, QuadPlaces Middle) CountQuads(int frames)
    {
        var host = new HeadlessHost(BattleScene.App());
        BattleScene.Open(host.World, () => host.Step());
        var counter = new QuadCounter();
        var middle = new QuadPlaces(FontLibrary.LoadBundled());
        var total = CeilingWindow.WarmupFrames + frames;
        for (var i = 0; i < total && Main.mLayerMgr.mCurActiveLayer is CombatUILayer; i++)
        {
            host.Step();
            host.World.Render(counter);
            if (i == CeilingWindow.WarmupFrames + frames / 2) host.World.Render(middle);
        }
        return (counter.QuadsPerFrame, middle);
    }
}
