using System.Diagnostics;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

namespace KelpMoa.Benchmarks.Battle;

/// <summary>
/// Fights the server's battle engine resolves per second on one core, for 6 against 6 and 20 against 20
/// units of the real content, and the bytes a typical stage 1 fight puts on the wire:
/// <c>dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- battle</c>.
/// </summary>
internal static class BattleBenchmarks
{
    public const string Command = "battle";

    private const int Runs = 5;
    private static readonly TimeSpan _runLength = TimeSpan.FromSeconds(1);

    public static void Run()
    {
        var content = GameContent.Load(PackagedLayout.DefaultPackagedFolder, GameServer.DefaultTuningFolder);
        var battle = new BattleContent(content.Tables, BattleTuning.Load(GameServer.DefaultTuningFolder));
        var engine = new BattleEngine(battle);
        var lineups = new Lineups(battle);

        Report("6 v 6", engine, Squad(lineups, content, 6), Horde(lineups, 6, level: 14));
        Report("20 v 20", engine, Squad(lineups, content, 20), Horde(lineups, 20, level: 14));
        TypicalSize(engine, lineups, content);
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

    private static void Report(string name, BattleEngine engine, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        ulong seed = 1;
        long rounds = 0;
        int won = 0;
        for (int i = 0; i < 200; i++)
        {
            engine.Fight(seed++, soldiers, monsters);
        }

        var rates = new List<double>();
        long fights = 0;
        for (int run = 0; run < Runs; run++)
        {
            int count = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < _runLength)
            {
                var record = engine.Fight(seed++, soldiers, monsters);
                rounds += record.Rounds.Count;
                won += record.Won ? 1 : 0;
                count++;
            }

            rates.Add(count / watch.Elapsed.TotalSeconds);
            fights += count;
        }

        rates.Sort();
        Console.WriteLine($"{name}: {rates[Runs / 2]:0} fights/s on one core (median of {Runs} runs of {_runLength.TotalSeconds:0} s; " +
            $"{(double)rounds / fights:0.0} rounds a fight, soldiers won {100.0 * won / fights:0} %)");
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
            var record = engine.Fight(seed, soldiers, monsters);
            bytes += Size(record.Opening) + record.Rounds.Sum(r => Size(new S2C_Spell_Attack_Info { round = r }));
            rounds += record.Rounds.Count;
        }

        Console.WriteLine($"typical fight (new role, stage 1, formation 12): {(double)bytes / Samples:0} bytes on the wire, one 262 and {(double)rounds / Samples:0.0} frames of 261 on average");
    }

    private static int Size(MsgHead message) => message.Encode(SnLen.SUPER_MSG_LEN).GetMsg().ToArray().Length;
}
