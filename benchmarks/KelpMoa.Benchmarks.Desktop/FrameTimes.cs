using System.Diagnostics;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Intervals between drawn frames after a warm-up, with the bytes the game loop allocated and the processor
/// time the whole process (software OpenGL's threads included) and the game loop's thread took meanwhile:
/// on a shared machine processor time per frame moves much less with the neighbours' load than wall time.
/// </summary>
internal sealed class FrameTimes(int warmupFrames)
{
    private readonly List<double> _milliseconds = [];
    private long _last;
    private long _bytesAtStart;
    private long _bytesAtEnd;
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpuAtEnd;
    private TimeSpan _loopAtStart;
    private TimeSpan _loopAtEnd;
    private int _seen;

    public int Count => _milliseconds.Count;

    public double BytesPerFrame => Count == 0 ? 0 : (double)(_bytesAtEnd - _bytesAtStart) / Count;

    public double CpuMillisecondsPerFrame => Count == 0 ? 0 : (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / Count;

    public double LoopMillisecondsPerFrame => Count == 0 ? 0 : (_loopAtEnd - _loopAtStart).TotalMilliseconds / Count;

    /// <summary>Call on the game loop's thread after each drawn frame.</summary>
    public void FrameDrawn()
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_seen == warmupFrames)
        {
            _bytesAtStart = bytes;
            _cpuAtStart = Environment.CpuUsage.TotalTime;
            _loopAtStart = ThreadClock.Now();
        }
        if (_seen++ > warmupFrames)
        {
            _milliseconds.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _bytesAtEnd = bytes;
            _cpuAtEnd = Environment.CpuUsage.TotalTime;
            _loopAtEnd = ThreadClock.Now();
        }
        _last = now;
    }

    public (double Mean, double Median, double P95, double Worst) Summary()
    {
        var sorted = _milliseconds.Order().ToArray();
        if (sorted.Length == 0) return (0, 0, 0, 0);
        return (sorted.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)], sorted[^1]);
    }
}
