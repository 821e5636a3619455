using System.Diagnostics;
using System.Numerics;
using KelpMoa.Benchmarks.Engine;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Rendering;
using KelpMoa.Tables;

namespace KelpMoa.Benchmarks.Combat;

/// <summary>
/// Headless frame cost of the busiest battle (<see cref="BattleScene"/>) from its fifth second of frames
/// (played at the game's pace until then) to its result: frame step plus render walk, mean and 99th
/// percentile, and bytes allocated per frame, split into frames in which something new appears (a number,
/// a name, an effect) and frames in which nothing does.
/// The render walk stands beside its ceiling from the same run: a frame from the middle of the battle
/// replayed from flat arrays (<see cref="FlatFrame"/>), per quad or text run handed over. At ×4 the same
/// battle takes a quarter of the frames, each doing four times the game time.
/// </summary>
public static class BattlePlaybackBenchmark
{
    public const string Command = "playback";
    public const double GoalMs = 0.5;
    /// <summary>
    /// Five seconds at the game's own pace before the count: played back to back from the start, the battle
    /// was over before the runtime had its optimised code in place (0.16 ms a frame against 0.03), which a
    /// window running at 60 frames a second has after its first seconds.
    /// </summary>
    private const int WarmupFrames = 300;

    public static void Run(int speed)
    {
        var host = new HeadlessHost(BattleScene.App());
        var screen = BattleScene.Open(host.World, () => host.Step());
        // The screen takes the speed as it starts, as from the settings.
        DataSaveMgr.mBattleSpeed = speed;
        var renderer = new QuadCounter();
        // Let the field build and the first seconds pass as in a window; then every frame to the result counts.
        PlayPaced(host, HeadlessHost.FrameStep, WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new List<double>();
        var quiet = new List<long>();
        var quietRender = new List<long>();
        var busy = new List<long>();
        var watch = new Stopwatch();
        var walk = new Stopwatch();
        var middle = new FlatFrame();
        while (Main.mLayerMgr.mCurActiveLayer is CombatUILayer { dlgMgr.Count: 0 } && times.Count < 60 * 600)
        {
            var before = Population(host.World);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            walk.Start();
            host.World.Render(renderer);
            walk.Stop();
            watch.Stop();
            if (times.Count == 60 * 30 / speed) host.World.Render(middle);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            times.Add(watch.Elapsed.TotalMilliseconds);
            var appeared = Population(host.World) > before;
            (appeared ? busy : quiet).Add(allocated);
            if (!appeared) quietRender.Add(allocated - (stepped - bytes));
        }

        var walkNanos = walk.Elapsed.TotalNanoseconds / renderer.Calls;
        var ceilingNanos = ReplayNanosPerCall(middle);
        times.Sort();
        Console.WriteLine($"battle playback at ×{speed}, headless: 20 v 20, {BattleScene.Rounds} rounds, {times.Count} frames to the result ({screen.mRoundNo} rounds shown), " +
            $"{renderer.QuadsPerFrame:0} quads per frame (glyphs counted as quads)");
        Console.WriteLine($"  frame (step + render walk): mean {times.Average():0.000} ms, p99 {times[(int)(times.Count * 0.99)]:0.000} ms  (goal <= {GoalMs} ms)");
        Console.WriteLine($"  per second of the battle's game time: {times.Average() * 60 / speed:0.00} ms; the whole battle {times.Sum():0} ms");
        Console.WriteLine($"  render walk: {walkNanos:0.0} ns per quad or text run; ceiling (a mid-battle frame of {middle.QuadCount} quads replayed from flat arrays) {ceilingNanos:0.0} ns, ratio {walkNanos / ceilingNanos:0.0}");
        Console.WriteLine($"  allocated, frames where nothing new appears ({quiet.Count}): mean {Mean(quiet):0.0} B, median {Median(quiet)} B; " +
            $"of it the render walk: mean {Mean(quietRender):0.0} B, median {Median(quietRender)} B");
        Console.WriteLine($"  allocated, frames where a number, name or effect appears ({busy.Count}): mean {Mean(busy):0} B");
    }

    private static void PlayPaced(HeadlessHost host, double frameSeconds, int frames)
    {
        var renderer = new QuadCounter();
        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= frames; i++)
        {
            host.Step();
            host.World.Render(renderer);
            var due = TimeSpan.FromSeconds(i * frameSeconds) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
    }

    private static double ReplayNanosPerCall(FlatFrame frame)
    {
        var counter = new QuadCounter();
        for (var i = 0; i < 100; i++) frame.Replay(counter, Matrix3x2.Identity);
        // The best of five stretches: a ceiling is what the machine can do, not what a neighbour's burst left of it.
        var best = double.MaxValue;
        for (var stretch = 0; stretch < 5; stretch++)
        {
            var before = counter.Calls;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < 400; i++) frame.Replay(counter, Matrix3x2.Identity);
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / (counter.Calls - before));
        }
        return best;
    }

    private static double Mean(List<long> values) => values.Count == 0 ? 0 : values.Average();

    private static long Median(List<long> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    private static int Population(World world)
    {
        var count = 0;
        foreach (var root in world.Scene.Roots) count += Count(root);
        return count;
    }

    private static int Count(Transform t)
    {
        var count = 1;
        foreach (var child in t.Children) count += Count(child);
        return count;
    }
}
