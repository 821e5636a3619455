using System.Diagnostics;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

namespace KelpMoa.Benchmarks.Battle;

/// <summary>
/// Fights the server's battle engine resolves per second of one core, for 6 against 6 and 20 against 20
/// units of the real content, beside the rate at which the records of the same fights can merely be built
/// (the engine writes the same contents as frames), and the bytes a typical stage 1 fight puts on the wire:
/// <c>dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- battle [threads]</c>.
/// </summary>
internal static class BattleBenchmarks
{
    public const string Command = "battle";

    private const int Runs = 5;
    private static readonly TimeSpan _runLength = TimeSpan.FromSeconds(1);

    /// <summary>Every figure, or with <c>threads</c> only the one-thread and eight-thread rates.</summary>
    public static void Run(string[] args)
    {
        bool threadsOnly = args is ["threads"];
        var content = GameContent.Load(PackagedLayout.DefaultPackagedFolder, GameServer.DefaultTuningFolder);
        var battle = new BattleContent(content.Tables, BattleTuning.Load(GameServer.DefaultTuningFolder));
        var engine = new BattleEngine(battle);
        var lineups = new Lineups(battle);

        if (threadsOnly)
        {
            ThreadScaling.Report("6 v 6", engine, Squad(lineups, content, 6), Horde(lineups, 6, level: 14));
            return;
        }

        Report("6 v 6", engine, Squad(lineups, content, 6), Horde(lineups, 6, level: 14));
        Report("20 v 20", engine, Squad(lineups, content, 20), Horde(lineups, 20, level: 14));
        TypicalSize(engine, lineups, content);
        ThreadScaling.Report("6 v 6", engine, Squad(lineups, content, 6), Horde(lineups, 6, level: 14));
    }

    /// <summary>Tier-2 soldiers of every race in turn, races trained to level 10, filling slots 1 to <paramref name="size"/>.</summary>
    private static IReadOnlyList<UnitProfile> Squad(Lineups lineups, GameContent content, int size)
    {
        var kinds = content.RaceIds.SelectMany(id => content.Tables.getZupuConfig(id)!.nTwoSodierIDs).ToList();
        var squad = Enumerable.Range(0, size).Select(i => new DeployedSoldier(i + 1, kinds[i % kinds.Count])).ToList();
        return lineups.Soldiers(squad, content.RaceIds.ToDictionary(id => id, _ => 10), []);
    }

    /// <summary>The twelve common monsters in turn on slots 1 to <paramref name="size"/>.</summary>
    private static IReadOnlyList<UnitProfile> Horde(Lineups lineups, int size, int level)
    {
        var ids = Enumerable.Range(0, UnitProfile.LastSlot).Select(i => i < size ? i % 12 + 1 : 0).ToList();
        return lineups.Monsters(new Config.ZhenXing_Info { monsterIDs = ids }, level);
    }

    /// <summary>
    /// Runs the engine and its ceiling (copying records already played) in turns, so both see the same
    /// machine load, and prints both rates, their ratio and what each allocates. The engine's rate is of
    /// fights served: played, their frames kept and written out as the server sends them.
    /// </summary>
    private static void Report(string name, BattleEngine engine, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        var played = Enumerable.Range(1, 256).Select(seed => engine.Fight((ulong)seed, soldiers, monsters)).ToList();
        double roundsPerFight = played.Average(r => r.Rounds.Count);
        double wonShare = played.Count(r => r.Won) / (double)played.Count;
        ulong seed = 1;
        int copied = 0;
        var fights = new Measured(() => ThreadScaling.Serve(engine, seed++, soldiers, monsters));
        var copies = new Measured(() => RecordCopy.Of(played[copied++ % played.Count]).Rounds.Count);
        for (int run = 0; run < Runs + 1; run++)
        {
            bool warmup = run == 0;
            fights.Run(warmup);
            copies.Run(warmup);
        }

        var (perFight, perRound) = PlayBytes(engine, soldiers, monsters);
        Console.WriteLine(
            $"{name}: {fights.Rate,7:0} fights per CPU second, ceiling {copies.Rate,7:0} (records copied), ratio {copies.Rate / fights.Rate:0.00}x; " +
            $"{roundsPerFight:0.0} rounds a fight, soldiers won {100 * wonShare:0} %");
        Console.WriteLine(
            $"{"",9}by the wall clock: {fights.WallRate:0} fights/s, ceiling {copies.WallRate:0}; load average {LoadAverage()}");
        Console.WriteLine(
            $"{"",9}allocated a fight: {fights.BytesPerFight:0} B served (its records would be {copies.BytesPerFight:0} B); " +
            $"playing alone {perFight:0} B a fight + {perRound:0} B a round");
    }

    /// <summary>
    /// What playing a fight allocates, its frames left in the thread's buffer, split by a least-squares line
    /// over fights of different lengths into a part per fight and a part per round.
    /// </summary>
    private static (double PerFight, double PerRound) PlayBytes(BattleEngine engine, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        var samples = new List<(double Rounds, double Bytes)>();
        for (ulong seed = 1; seed <= 512; seed++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int rounds = engine.Play(seed, soldiers, monsters).Rounds;
            samples.Add((rounds, GC.GetAllocatedBytesForCurrentThread() - before));
        }

        double meanRounds = samples.Average(s => s.Rounds);
        double meanBytes = samples.Average(s => s.Bytes);
        double spread = samples.Sum(s => (s.Rounds - meanRounds) * (s.Rounds - meanRounds));
        double perRound = spread == 0 ? 0 : samples.Sum(s => (s.Rounds - meanRounds) * (s.Bytes - meanBytes)) / spread;
        return (meanBytes - perRound * meanRounds, perRound);
    }

    /// <summary>
    /// Median rate over timed runs of one operation, and the bytes it allocates each time. The rate is per
    /// second of the process's CPU time (the collector's threads included), so other work on a shared
    /// machine that takes the core away does not count against it; the wall-clock rate is kept beside it.
    /// </summary>
    private sealed class Measured(Func<int> operation)
    {
        private readonly List<double> _rates = [];
        private readonly List<double> _wallRates = [];
        private long _count;
        private int _sink;
        private long _bytes;

        public double Rate => _rates.Order().ElementAt(_rates.Count / 2);

        public double WallRate => _wallRates.Order().ElementAt(_wallRates.Count / 2);

        public double BytesPerFight => (double)_bytes / _count;

        public void Run(bool warmup)
        {
            int count = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < _runLength)
            {
                _sink += operation();
                count++;
            }

            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            if (!warmup)
            {
                _rates.Add(count / cpu.TotalSeconds);
                _wallRates.Add(count / watch.Elapsed.TotalSeconds);
                _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _count += count;
            }
        }
    }

    /// <summary>A new role against the first ordinary fight of stage 1: frames 262 and 261 as sent, averaged over seeds.</summary>
    private static void TypicalSize(BattleEngine engine, Lineups lineups, GameContent content)
    {
        var role = new Server.Game.RoleFactory(content).Create(1, DateTimeOffset.UnixEpoch);
        var soldiers = lineups.Soldiers(role.Formation.Select(p => new DeployedSoldier(p.Key, role.FindSoldier(p.Value)!.Kind)), role.RaceLevels, []);
        var monsters = lineups.Monsters(content.Tables.getZhenXingConfig(12)!, 1);
        const int Samples = 1000;
        long bytes = 0;
        long rounds = 0;
        for (ulong seed = 1; seed <= Samples; seed++)
        {
            var fight = engine.Play(seed, soldiers, monsters);
            bytes += fight.Frames.Length;
            rounds += fight.Rounds;
        }

        Console.WriteLine($"typical fight (new role, stage 1, formation 12): {(double)bytes / Samples:0} bytes on the wire, one 262 and {(double)rounds / Samples:0.0} frames of 261 on average");
    }

    /// <summary>The machine's one-minute load average, which the figures above should be read beside.</summary>
    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
