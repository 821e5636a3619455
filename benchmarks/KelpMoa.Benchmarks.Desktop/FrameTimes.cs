using System.Diagnostics;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>Intervals between drawn frames after a warm-up, and their summary in milliseconds.</summary>
internal sealed class FrameTimes(int warmupFrames)
{
    private readonly List<double> _milliseconds = [];
    private long _last;
    private int _seen;

    public int Count => _milliseconds.Count;

    public void FrameDrawn()
    {
        var now = Stopwatch.GetTimestamp();
        if (_seen++ >= warmupFrames) _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
    }

    public (double Mean, double Median, double P95, double Worst) Summary()
    {
        var sorted = _milliseconds.Order().ToArray();
        if (sorted.Length == 0) return (0, 0, 0, 0);
        return (sorted.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)], sorted[^1]);
    }
}
