using System.Globalization;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// The ceiling for a desktop frame: <see cref="PlainQuads"/> drawing the measured screen's quads (their
/// places from <see cref="QuadPlaces"/>) in one sprite batch, run by <see cref="WindowRounds"/> as a process
/// of its own that reports one line back.
/// </summary>
internal static class CeilingWindow
{
    public const string Command = "plain-quads";
    /// <summary>
    /// Frames drawn before the count, about two seconds: after only 60 the battle window still ran much of
    /// its first quick compilation, which a window at 60 frames a second has long replaced.
    /// </summary>
    public const int WarmupFrames = 600;
    public const string Mark = "ceiling-mean-ms";

    /// <summary>The child's side: the quads saved in <paramref name="placesFile"/>, each frame, for <paramref name="frames"/> measured frames.</summary>
    public static void Run(string placesFile, int frames)
    {
        var times = new FrameTimes(WarmupFrames);
        var quads = QuadPlaces.Load(placesFile);
        using (var plain = new PlainQuads(quads, WarmupFrames + 1 + frames,
                   File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "unit.png")), times.FrameDrawn))
            plain.Run();
        var t = times.Summary();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Mark} {t.Mean:0.00} {times.CpuMillisecondsPerFrame:0.00} {times.LoopMillisecondsPerFrame:0.00} ms/frame (mean, processor, game loop's thread); median {t.Median:0.00}, p95 {t.P95:0.00}, worst {t.Worst:0.00}; {times.BytesPerFrame:0} B/frame allocated ({quads.Count} quads, 1 draw call)"));
    }

    public static void Report(string what, FrameTimes times)
    {
        var t = times.Summary();
        Console.WriteLine($"  {what}: ms/frame mean {t.Mean:0.00}, median {t.Median:0.00}, p95 {t.P95:0.00}, worst {t.Worst:0.00}; " +
            $"processor {times.CpuMillisecondsPerFrame:0.00} ms/frame, of it the game loop's thread {times.LoopMillisecondsPerFrame:0.00}; {times.BytesPerFrame:0} B/frame allocated");
    }
}
