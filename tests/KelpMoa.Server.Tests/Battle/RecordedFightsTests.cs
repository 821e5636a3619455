using System.Reflection;
using System.Security.Cryptography;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Tests.Support;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>
/// Stored fights replay from their seed, so the engine must keep producing the very bytes it produced
/// when they were stored. RecordedFights.txt holds the digests of varied fights of the real content as an
/// earlier engine sent them; a faster engine has to match every one.
/// </summary>
public sealed class RecordedFightsTests
{
    private const int Fights = 64;

    [Fact]
    public void Every_recorded_fight_still_plays_to_the_same_bytes()
    {
        var now = new string[Fights + 1];
        for (int draw = 1; draw <= Fights; draw++)
        {
            now[draw] = Digest(draw);
        }

        AssertAsRecorded(now);
    }

    [Fact]
    public void Recorded_fights_play_the_same_on_threads_at_once_whatever_each_thread_fought_before()
    {
        // Each thread plays its share backwards and all play together: every fight starts on units a
        // thread kept from another fight than in the test above, while other threads fight too.
        const int Threads = 4;
        var now = new string[Fights + 1];
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int draw = Fights - t; draw >= 1; draw -= Threads)
            {
                now[draw] = Digest(draw);
            }
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        AssertAsRecorded(now);
    }

    private static void AssertAsRecorded(string[] now)
    {
        var recorded = Recorded();
        var changed = Enumerable.Range(1, Fights).Where(draw => recorded.GetValueOrDefault(draw) != now[draw]).Select(draw => $"{draw} {now[draw]}").ToList();

        // Changed battle tables or tuning change these on purpose (and stored fights no longer replay);
        // the lines below are then the new digests.
        Assert.True(changed.Count == 0, "fights that play differently now:\n" + string.Join("\n", changed));
    }

    /// <summary>The first 16 bytes of the SHA-256 of fight <paramref name="draw"/>'s frames, in hex.</summary>
    private static string Digest(int draw)
    {
        var content = BattleFixture.Real();
        var lineups = new Lineups(content);
        var pick = new BattleRandom((ulong)draw);
        var kinds = TestServer.Content.SoldierKinds;
        var formations = TestServer.Content.Tables.mTables[Config.ZhenXingTable + PackagedLayout.TableExtension]
            .Values.Cast<Config.ZhenXing_Info>().OrderBy(f => f.id).ToList();

        int size = 1 + pick.Next(UnitProfile.LastSlot);
        var slots = Enumerable.Range(UnitProfile.FirstSlot, UnitProfile.LastSlot).OrderBy(_ => pick.NextULong()).Take(size);
        var squad = slots.Select(slot => new DeployedSoldier(slot, kinds[pick.Next(kinds.Count)].id)).ToList();
        var raceLevels = TestServer.Content.RaceIds.ToDictionary(race => race, _ => 1 + pick.Next(30));
        var formation = formations[pick.Next(formations.Count)];
        int level = 1 + pick.Next(12);

        var fight = new BattleEngine(content).Play(
            pick.NextULong(), lineups.Soldiers(squad, raceLevels, []), lineups.Monsters(formation, level));
        return Convert.ToHexString(SHA256.HashData(fight.Frames), 0, 16);
    }

    private static Dictionary<int, string> Recorded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("RecordedFights.txt")!;
        using var reader = new StreamReader(stream);
        var digests = new Dictionary<int, string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0 && !line.StartsWith('#'))
            {
                var parts = line.Split(' ');
                digests[int.Parse(parts[0])] = parts[1];
            }
        }

        return digests;
    }
}
