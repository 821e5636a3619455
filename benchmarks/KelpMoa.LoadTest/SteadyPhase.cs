using System.Diagnostics;
using System.Runtime;

namespace KelpMoa.LoadTest;

/// <summary>What one steady phase measured: loops played, their latencies and the CPU the far side used.</summary>
public sealed record PhaseFigures(double Seconds, long Requests, double P50, double P99, double Max, TimeSpan Cpu, int BotCollections, int ClosedBots)
{
    public double RequestsPerSecond => Requests / Seconds;

    public string Line(string name) =>
        $"{name}: {RequestsPerSecond:F0} requests/s, loop latency p50 {P50:F2} ms, p99 {P99:F2} ms, max {Max:F2} ms; " +
        $"CPU {Cpu.TotalSeconds / Seconds:F2} cores, {Cpu.TotalMilliseconds * 1000 / Math.Max(1, Requests):F1} µs per request; " +
        (BotCollections == 0 ? "the bots did not collect" : $"the bots collected {BotCollections} times") +
        (ClosedBots == 0 ? "" : $"; the server closed {ClosedBots} bots, which stopped there");
}

/// <summary>Every bot plays loops for a fixed time, pausing between loops when a think time is given.</summary>
public static class SteadyPhase
{
    // A collection in the bots' process stalls thousands of players at once and then lets their loops go
    // in one burst, which neither real players nor the server cause: it showed as the tail of both sides'
    // latency. A phase therefore runs without collections as far as this share of memory reaches.
    private const int MemoryShareForGarbage = 4;

    /// <param name="farCpu">The CPU time the far side (every server process of it) has used so far.</param>
    public static async Task<PhaseFigures> RunAsync(IReadOnlyList<Bot> bots, Func<TimeSpan> farCpu, TimeSpan length, int thinkMs)
    {
        using var stop = new CancellationTokenSource(length);
        var latencies = new List<double>[bots.Count];
        var cpuBefore = farCpu();
        bool noCollections = TryHoldCollections(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / MemoryShareForGarbage);
        int collectionsAtStart = GC.CollectionCount(0);
        int closed = 0;
        var steady = Stopwatch.StartNew();
        var loops = bots.Select(async (bot, index) =>
        {
            var mine = latencies[index] = [];
            if (thinkMs > 0)
            {
                // Spread the first loops over one think time instead of starting every player at once.
                await Task.Delay(Random.Shared.Next(thinkMs + 1));
            }

            for (int loop = 0; !stop.IsCancellationRequested; loop++)
            {
                try
                {
                    mine.Add((await bot.PlayLoopAsync(loop, CancellationToken.None)).TotalMilliseconds);
                }
                catch (IOException)
                {
                    // The server ended this session (overload, a refused frame): a figure to report, not the end of the run.
                    Interlocked.Increment(ref closed);
                    return;
                }

                if (thinkMs > 0)
                {
                    // Players do not act in step: each pause is somewhere between half and one and a half of the think time.
                    await Task.Delay(thinkMs / 2 + Random.Shared.Next(thinkMs + 1));
                }
            }
        });
        await Task.WhenAll(loops);
        steady.Stop();
        int collections = GC.CollectionCount(0) - collectionsAtStart;
        if (noCollections && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }

        var cpu = farCpu() - cpuBefore;

        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        return new PhaseFigures(steady.Elapsed.TotalSeconds, (long)all.Length * Bot.RequestsPerLoop,
            Percentile(0.50), Percentile(0.99), all.LastOrDefault(), cpu, collections, closed);
    }

    // A size beyond what the collector can set aside throws; the phase then runs with collections, and says so.
    private static bool TryHoldCollections(long bytes)
    {
        try
        {
            return GC.TryStartNoGCRegion(bytes);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
