using System.Runtime.InteropServices;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Processor time of the calling thread (Linux, where the benchmark runs under Xvfb): the game loop's own
/// work, apart from the software renderer's threads that rasterise for it.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out ClockReading time);

    public static TimeSpan Now() =>
        ClockGetTime(ThreadCpuTimeClock, out var t) == 0 ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100) : TimeSpan.Zero;
}
