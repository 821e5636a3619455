using System.Diagnostics;
using System.Runtime;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;

namespace KelpMoa.Benchmarks.Battle;

/// <summary>
/// Fights per second of one shared engine on one thread and on eight at once, served as the server serves
/// them to many sessions (played, its frames kept, each frame written out as for the socket), and the bytes
/// each fight allocates. Eight threads can reach eight times one only with eight free cores, so the ceiling is
/// measured beside every run: a loop that allocates and shares nothing, on as many threads, whose ratio is
/// what the machine gives at that moment. The server runs the server collector; so that these figures are
/// the server's, run with <c>DOTNET_gcServer=1</c> (the collector in use is printed).
/// </summary>
internal static class ThreadScaling
{
    public const int Threads = 8;
    private const int Runs = 3;
    private static readonly TimeSpan _runLength = TimeSpan.FromSeconds(1);

    public static void Report(string name, BattleEngine engine, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        Func<ulong, int> fight = seed => Serve(engine, seed, soldiers, monsters);
        Measure(fight, Threads);
        Measure(Spin, Threads);
        for (int run = 1; run <= Runs; run++)
        {
            var one = Measure(fight, 1);
            var many = Measure(fight, Threads);
            var ceilingOne = Measure(Spin, 1);
            var ceilingMany = Measure(Spin, Threads);
            Console.WriteLine(
                $"{name} run {run}: one thread {one.Rate,7:0} fights/s, {one.Bytes:0} B a fight; " +
                $"{Threads} threads {many.Rate,8:0} fights/s ({many.Rate / Threads:0} each), {many.Bytes:0} B a fight; " +
                $"ratio {many.Rate / one.Rate:0.00}x, ceiling {ceilingMany.Rate / ceilingOne.Rate:0.00}x; " +
                $"{(GCSettings.IsServerGC ? "server" : "workstation")} collector; load average {BattleBenchmarks.LoadAverage()}");
        }
    }

    /// <summary>What the server does with a fight: plays it, keeps its frames and writes each out, as a session sends them.</summary>
    public static int Serve(BattleEngine engine, ulong seed, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        using var outcome = engine.Play(seed, soldiers, monsters).Keep();
        int bytes = Send(outcome.Opening());
        foreach (var round in outcome.Rounds())
        {
            bytes += Send(round);
        }

        return bytes;
    }

    private static int Send(MsgHead frame)
    {
        using var written = frame.EncodePooled();
        return written.msgLen;
    }

    /// <summary>The ceiling's unit of work: arithmetic on the stack, a few microseconds like a fight.</summary>
    private static int Spin(ulong seed)
    {
        var random = new SplitMix(seed);
        ulong sum = 0;
        for (int i = 0; i < 4096; i++)
        {
            sum += random.Next();
        }

        return (int)sum & 1;
    }

    private static (double Rate, double Bytes) Measure(Func<ulong, int> work, int threads)
    {
        var counts = new long[threads];
        var bytes = new long[threads];
        var sinks = new int[threads];
        using var start = new Barrier(threads + 1);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Each thread its own seeds, so no two play the same fight.
            ulong seed = (ulong)t << 40;
            int sink = 0;
            start.SignalAndWait();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            long count = 0;
            while (watch.Elapsed < _runLength)
            {
                sink += work(seed++);
                count++;
            }

            bytes[t] = GC.GetAllocatedBytesForCurrentThread() - before;
            counts[t] = count;
            sinks[t] = sink;
        })).ToList();
        workers.ForEach(w => w.Start());
        start.SignalAndWait();
        var wall = Stopwatch.StartNew();
        workers.ForEach(w => w.Join());
        double seconds = wall.Elapsed.TotalSeconds;
        GC.KeepAlive(sinks);
        return (counts.Sum() / seconds, (double)bytes.Sum() / counts.Sum());
    }

    private struct SplitMix(ulong seed)
    {
        private ulong _state = seed;

        public ulong Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            return z ^ (z >> 27);
        }
    }
}
