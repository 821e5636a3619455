using System.Diagnostics;
using KelpMoa.Benchmarks.Combat;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Desktop frame time of the busiest battle (<see cref="BattleScene"/>) in a real window, then of a plain
/// MonoGame window drawing the same number of quads, in the same run: the ceiling it is held to.
/// </summary>
internal static class BattleWindow
{
    public const string Command = "battle";
    public const string CeilingCommand = "plain-quads";
    public const double GoalFactor = 1.3;
    private const int WarmupFrames = 60;

    public static void Run(int measuredFrames)
    {
        var quads = CountQuads(measuredFrames);

        var world = new World(BattleScene.App());
        var times = new FrameTimes(WarmupFrames);
        var drawCalls = 0;
        using (var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = WarmupFrames + 1 + measuredFrames, Unthrottled = true }))
        {
            Canvas.Create(world);
            BattleScene.Open(world, () => world.Tick(HeadlessHost.FrameStep));
            host.FrameDrawn += () =>
            {
                times.FrameDrawn();
                drawCalls = Math.Max(drawCalls, host.DrawCalls);
            };
            host.Run();
            Console.WriteLine($"battle window: 20 v 20 on {host.GraphicsDevice.Adapter.Description}, {times.Count} frames, up to {drawCalls} draw calls per frame, {quads:0} quads per frame");
        }
        var battle = times.Summary();
        Report("battle", battle, times.BytesPerFrame);

        // MonoGame runs one game window per process, so the ceiling is this program again, right after.
        using var ceiling = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, $"{CeilingCommand} {quads:0} {measuredFrames}")
        {
            RedirectStandardOutput = true,
        })!;
        var line = ceiling.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith(CeilingMark, StringComparison.Ordinal));
        ceiling.WaitForExit();
        Console.WriteLine(line?.Replace(CeilingMark, "  plain MonoGame, same quads:") ?? "  the ceiling window did not report");
        if (line is not null && double.TryParse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture, out var ceilingMean))
            Console.WriteLine($"  battle / ceiling (mean): {battle.Mean / ceilingMean:0.00}  (goal <= {GoalFactor})");
    }

    private const string CeilingMark = "ceiling-mean-ms";

    /// <summary>The ceiling window on its own: <paramref name="quads"/> quads per frame for <paramref name="measuredFrames"/> frames.</summary>
    public static void RunCeiling(int quads, int measuredFrames)
    {
        var times = new FrameTimes(WarmupFrames);
        using (var plain = new PlainQuads(quads, WarmupFrames + 1 + measuredFrames,
                   File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "unit.png")), times.FrameDrawn))
            plain.Run();
        var t = times.Summary();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{CeilingMark} {t.Mean:0.00} ms/frame mean, median {t.Median:0.00}, p95 {t.P95:0.00}, worst {t.Worst:0.00}; {times.BytesPerFrame:0} B/frame allocated ({quads} quads)"));
    }

    /// <summary>The battle's quads per frame over the measured stretch, from a headless pass of the same seeded battle.</summary>
    private static double CountQuads(int frames)
    {
        var host = new HeadlessHost(BattleScene.App());
        BattleScene.Open(host.World, () => host.Step());
        var counter = new QuadCounter();
        for (var i = 0; i < WarmupFrames + frames && Main.mLayerMgr.mCurActiveLayer is CombatUILayer; i++)
        {
            host.Step();
            host.World.Render(counter);
        }
        return counter.QuadsPerFrame;
    }

    private static void Report(string what, (double Mean, double Median, double P95, double Worst) t, double bytes) =>
        Console.WriteLine($"  {what}: ms/frame mean {t.Mean:0.00}, median {t.Median:0.00}, p95 {t.P95:0.00}, worst {t.Worst:0.00}; {bytes:0} B/frame allocated");
}
