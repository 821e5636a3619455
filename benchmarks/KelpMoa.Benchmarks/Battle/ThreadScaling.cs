using System.Diagnostics;
using System.Runtime;
using KelpMoa.Server.Battle;

namespace KelpMoa.Benchmarks.Battle;

/// <summary>
/// Fights per second of one shared engine on one thread and on eight at once, as the server plays
/// them for many sessions, and the bytes each fight allocates. Eight threads can reach eight times one
/// only with eight free cores: the load average is printed beside each run. The server runs the server
/// collector; so that these figures are the server's, run with <c>DOTNET_gcServer=1</c> (the collector in
/// use is printed).
/// </summary>
internal static class ThreadScaling
{
    public const int Threads = 8;
    private const int Runs = 3;
    private static readonly TimeSpan _runLength = TimeSpan.FromSeconds(1);

    public static void Report(string name, BattleEngine engine, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        Measure(engine, soldiers, monsters, Threads);
        for (int run = 1; run <= Runs; run++)
        {
            var one = Measure(engine, soldiers, monsters, 1);
            var many = Measure(engine, soldiers, monsters, Threads);
            Console.WriteLine(
                $"{name} run {run}: one thread {one.Rate,7:0} fights/s, {one.Bytes:0} B a fight; " +
                $"{Threads} threads {many.Rate,8:0} fights/s ({many.Rate / Threads:0} each), {many.Bytes:0} B a fight; " +
                $"ratio {many.Rate / one.Rate:0.00}x; {(GCSettings.IsServerGC ? "server" : "workstation")} collector; load average {BattleBenchmarks.LoadAverage()}");
        }
    }

    private static (double Rate, double Bytes) Measure(BattleEngine engine, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters, int threads)
    {
        var counts = new long[threads];
        var bytes = new long[threads];
        using var start = new Barrier(threads + 1);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Each thread its own seeds, so no two play the same fight.
            ulong seed = (ulong)t << 40;
            start.SignalAndWait();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            long count = 0;
            while (watch.Elapsed < _runLength)
            {
                GC.KeepAlive(engine.Fight(seed++, soldiers, monsters));
                count++;
            }

            bytes[t] = GC.GetAllocatedBytesForCurrentThread() - before;
            counts[t] = count;
        })).ToList();
        workers.ForEach(w => w.Start());
        start.SignalAndWait();
        var wall = Stopwatch.StartNew();
        workers.ForEach(w => w.Join());
        double seconds = wall.Elapsed.TotalSeconds;
        return (counts.Sum() / seconds, (double)bytes.Sum() / counts.Sum());
    }
}
