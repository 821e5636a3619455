/*
 * Times a busy scene's frame step and its render walk separately, each against a flat-array
 * version of the same work. Run builds and warms up the scene, records one frame into a FlatFrame,
 * then passes four delegates in turn to Measure, which returns means per frame. The scene and its
 * renderer live through warm-up and measurement, so the draw counts printed at the end cover both
 * phases.
 */
using System.Diagnostics;
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Benchmarks.Engine;

/// <summary>
/// Headless frame cost of the <see cref="BusyScene"/>. Prints microseconds and allocated bytes per frame
/// for the frame step and for the render walk, each beside its ceiling from the same run: <see cref="FlatTick"/>
/// and <see cref="FlatFrame"/>.
/// </summary>
public static class HeadlessFrameBenchmark
{
    public const string Command = "engine";

    /// <summary>
    /// These frames also reach the renderer's counters, so the draw-call averages divide by 300 +
    /// 2000 = 2300.
    /// </summary>
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2000;

    /// <summary>Counts what it is given, so the walk cannot be optimised away.</summary>
    private sealed class CountingRenderer : IRenderer
    {
        public long Quads;
        public long Texts;
        public void Begin(int windowWidth, int windowHeight, Color clearColor) { }
        public void DrawQuad(in Quad quad) => Quads++;
        public void DrawText(in TextRun run) => Texts++;
        public void End() { }
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        BusyScene.Build(host.Canvas, Sprite.FromPng("unit", TinyPng(64, 64)));
        var renderer = new CountingRenderer();

        // Runs both paths beforehand, so that first-use costs stay out of the measured frames.
        for (var i = 0; i < WarmupFrames; i++)
        {
            host.Step();
            host.World.Render(renderer);
        }
        // Clears garbage left by building and warm-up, which could otherwise be collected during a
        // measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var flatTick = new FlatTick();
        var flatFrame = new FlatFrame();
        // Must come before the replay below, which emits only what this walk recorded.
        host.World.Render(flatFrame);
        // A separate counter keeps replayed quads out of the draw-call averages.
        var ceilingRenderer = new CountingRenderer();

        var tick = Measure(MeasuredFrames, () => host.Step());
        var tickCeiling = Measure(MeasuredFrames, () => flatTick.Step(HeadlessHost.FrameStep));
        var render = Measure(MeasuredFrames, () => host.World.Render(renderer));
        var renderCeiling = Measure(MeasuredFrames, () => flatFrame.Replay(ceilingRenderer, Matrix3x2.Identity));
        // Read before the report's strings are built; the count runs from process start, warm-up
        // included.
        var gcs = GC.CollectionCount(0);

        Console.WriteLine($"headless frame: {BusyScene.WorldObjects} world objects, {BusyScene.Widgets} widgets, {BusyScene.Tweens} running tweens, {MeasuredFrames} frames");
        Console.WriteLine($"  frame step (Tick): {tick.Micros,8:0.0} us/frame  {tick.Bytes,8:0} B/frame;  ceiling (the same turns and moves on flat arrays) {tickCeiling.Micros:0.00} us/frame, ratio {tick.Micros / tickCeiling.Micros:0}");
        Console.WriteLine($"  render walk:       {render.Micros,8:0.0} us/frame  {render.Bytes,8:0} B/frame;  ceiling (the same {flatFrame.QuadCount} quads replayed from flat arrays) {renderCeiling.Micros:0.0} us/frame, ratio {render.Micros / renderCeiling.Micros:0.0}");
        // Reads the flat arrays' results, so their updates count as used.
        GC.KeepAlive(flatTick.Checksum);
        Console.WriteLine($"  draw calls per frame: {renderer.Quads / (WarmupFrames + MeasuredFrames):0} quads, {renderer.Texts / (WarmupFrames + MeasuredFrames):0} texts; gen0 collections so far: {gcs}");
    }

    /// <summary>
    /// Returns means over all frames, so a single slow frame is not visible. Bytes cover the
    /// calling thread only, and frames must be above zero because it divides both totals.
    /// </summary>
    private static (double Micros, double Bytes) Measure(int frames, Action frame)
    {
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }

    /// <summary>
    /// Builds just a PNG signature and header, with no pixel data. Sizes must stay within 255,
    /// since only the lowest byte of each big-endian dimension is written: 64 fits, while 256 would
    /// become 0.
    /// </summary>
    private static byte[] TinyPng(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        png[19] = (byte)width;
        png[23] = (byte)height;
        return png;
    }
}
