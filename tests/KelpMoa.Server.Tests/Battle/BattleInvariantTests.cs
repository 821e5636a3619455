/*
 * Fights random squads against random formations on the real tables and tuning, where no exact
 * numbers can be worked out by hand. Lineups turns a squad or a formation into unit profiles,
 * BattleEngine fights them under a seed, and FightChecker walks the resulting record for
 * contradictions. Two further tests hold the engine to repeatable output for a given seed and the
 * content to a plan for the skill of each soldier kind and monster.
 */
using KelpMoa.Server.Battle;
using KelpMoa.Server.Tests.Support;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>Random squads against random formations of the real content: every record must hold together.</summary>
public sealed class BattleInvariantTests
{
    private static readonly BattleContent _content = BattleFixture.Real();

    public static TheoryData<int> Draws => new(Enumerable.Range(1, 8));

    [Theory]
    [MemberData(nameof(Draws))]
    public void Every_record_of_a_random_fight_is_consistent(int draw)
    {
        // The draw seeds all the randomness below, so a failing draw fails again in the same way.
        // Adding or moving a call on this object changes the fights that come after it.
        var random = new Random(draw);
        var engine = new BattleEngine(_content);
        var lineups = new Lineups(_content);
        var kinds = TestServer.Content.SoldierKinds;
        var formations = Rows<Config.ZhenXing_Info>(Config.ZhenXingTable);
        for (int fight = 0; fight < 50; fight++)
        {
            // Shuffling 1 to 20 and taking a prefix gives 1 to 20 different slots, as the upper
            // bound of Next is exclusive. The slots must differ because FightChecker refuses two
            // units with the same side and slot.
            var squad = Enumerable.Range(1, 20).OrderBy(_ => random.Next()).Take(random.Next(1, 21))
                .Select(slot => new DeployedSoldier(slot, kinds[random.Next(kinds.Count)].id))
                .ToList();
            var raceLevels = Enumerable.Range(1, 6).ToDictionary(race => race, _ => random.Next(1, 31));
            var soldiers = lineups.Soldiers(squad, raceLevels, []);
            var monsters = lineups.Monsters(formations[random.Next(formations.Count)], random.Next(1, 13));

            var record = engine.Fight((ulong)random.NextInt64(), soldiers, monsters);

            FightChecker.Check(_content, record.Opening, record.Rounds);
            Assert.Equal(record.Won, record.Rounds[^1].isWin == BattleEngine.WonCode);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_bytes_and_another_seed_another_fight()
    {
        var lineups = new Lineups(_content);
        var squad = new[] { new DeployedSoldier(1, 301), new DeployedSoldier(2, 101), new DeployedSoldier(11, 401), new DeployedSoldier(16, 601) };
        var formation = TestServer.Content.Tables.getZhenXingConfig(16)!;
        byte[] Play(ulong seed)
        {
            var record = new BattleEngine(_content).Fight(seed, lineups.Soldiers(squad, new Dictionary<int, int>(), []), lineups.Monsters(formation, 2));
            return BattleFixture.Encode(record.Opening, record.Rounds);
        }

        // Each call builds a new engine and new line-ups, so equal bytes show that the outcome
        // rests on the seed and the inputs alone.
        Assert.Equal(Play(42), Play(42));
        Assert.NotEqual(Play(42), Play(43));
    }

    [Fact]
    public void Every_skill_a_unit_of_the_content_uses_can_be_performed()
    {
        var skills = TestServer.Content.SoldierKinds.Select(k => k.skillid)
            .Concat(Rows<Config.Monster_Info>(Config.MonsterTable).Select(m => m.skillid));

        // A skill without a plan gives a unit that never acts, so a missing plan would not fail a
        // fight; it has to be looked for here.
        Assert.All(skills, id => Assert.NotNull(_content.Plan(id)));
    }

    private static List<T> Rows<T>(string table) where T : TableItemBase =>
        TestServer.Content.Tables.mTables[table + PackagedLayout.TableExtension].Values.Cast<T>().ToList();
}
