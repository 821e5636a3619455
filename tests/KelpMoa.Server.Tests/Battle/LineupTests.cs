/*
 * Checks what is prepared before a fight: Lineups turns deployed soldiers or a monster formation
 * into units, and BattleContent accepts or refuses a tuning file. The shared Lineups uses the real
 * tables and tuning, so the expected numbers depend on that content. Soldier values are worked out
 * by hand or computed through SoldierAttributes, the rules the units must agree with.
 */
using System.Xml.Linq;
using KelpMoa.Rules;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>How squads, formations and the tuning file become the units of a fight.</summary>
public sealed class LineupTests
{
    private static readonly Lineups _lineups = new(BattleFixture.Real());

    [Fact]
    public void Soldiers_carry_race_training_and_the_bonds_their_squad_reaches()
    {
        // Two otter fighters (kind 101): the fighter bond (1) and the otter bond (11) both reach their
        // first threshold, 2, worth 5 %: attack 48 * 1.05 and life (441 + 40 from training level 2) * 1.05.
        var units = _lineups.Soldiers([new DeployedSoldier(1, 101), new DeployedSoldier(6, 101), new DeployedSoldier(21, 101)],
            new Dictionary<int, int> { [1] = 2 }, []);

        // The soldier deployed on slot 21 becomes no unit.
        Assert.Equal([1, 6], units.Select(u => u.Slot));
        var unit = units[0];
        Assert.Equal(48 * 1.05, unit.Stats[BattleStat.Attack], 6);
        // (441 + 40) × 1.05 = 505.05, and the unit's life is the whole number 505.
        Assert.Equal(505, unit.MaxHp);
        Assert.Equal(1101, unit.SkillId);

        // A single soldier stays below the threshold of 2, so no bond applies. The race has no
        // level in the dictionary, which here adds nothing instead of throwing.
        var alone = Assert.Single(_lineups.Soldiers([new DeployedSoldier(1, 101)], new Dictionary<int, int>(), []));
        Assert.Equal((48.0, 441), (alone.Stats[BattleStat.Attack], alone.MaxHp));
    }

    [Fact]
    public void Worn_equipment_adds_the_kind_s_share_and_its_shield_effect_strengthens_shields()
    {
        var tables = TestServer.Content.Tables;
        EquipItem[] worn = [new(101, 3, [new(1001, 10), new(2101, 25)])];
        var levels = new Dictionary<int, int>();
        // The expected side sets every race to level 1 while the lineup gets an empty dictionary,
        // so the two agree only if a missing level counts as 1.
        var expected = new SoldierAttributes(tables, new RoleBonuses(tables, Enumerable.Range(1, 6).ToDictionary(r => r, _ => 1), worn));

        var unit = Assert.Single(_lineups.Soldiers([new DeployedSoldier(1, 101)], levels, worn));

        float attack = expected.GetVal(tables.getShibingConfig(101)!, SoldierStat.Attack);
        // Without this check the next comparison could pass with equipment that adds nothing on
        // both sides.
        Assert.True(attack > 48);
        Assert.Equal(attack, unit.Stats[BattleStat.Attack], 6);
        Assert.Equal(EquipmentBonus.GetEquipAddVal(tables, worn, EquipEntryDefine.EFFECT_ATTRIBUTE_ADD_HUDUN_EFFECT), unit.Stats[BattleStat.ShieldStrength], 6);
        Assert.True(unit.Stats[BattleStat.ShieldStrength] > 0);
    }

    [Fact]
    public void Monsters_stand_on_their_formation_cells_at_the_stage_s_level()
    {
        var formation = TestServer.Content.Tables.getZhenXingConfig(11)!;
        var units = _lineups.Monsters(formation, 5);

        Assert.Equal([2, 3, 13, 18], units.Select(u => u.Slot));
        var crab = units[0];
        // Level 5 is four steps above the first: life 336 + 200 = 536 and attack 38 + 24 = 62.
        Assert.Equal((1, 336 + 4 * 50, 38 + 4 * 6.0), (crab.KindId, crab.MaxHp, crab.Stats[BattleStat.Attack]));

        var stageOne = TestServer.Content.Tables.getGateConfig(1)!;
        // The level rises at layer 10 and is still 2 at layer 30.
        Assert.Equal([1, 1, 2, 2, 2], new[] { 0, 9, 10, 14, 30 }.Select(layer => Lineups.MonsterLevel(stageOne, layer)));
    }

    /// <summary>
    /// The first two rows hold values that are refused in themselves. The last two are well formed
    /// but aim a skill at the wrong side: 1101 strikes an enemy and 1601 helps an ally.
    /// </summary>
    [Theory]
    [InlineData("<skill id=\"1101\" power=\"100\" stat=\"attack\" target=\"sideways\" />", "unknown target rule")]
    [InlineData("<skill id=\"1101\" power=\"100\" stat=\"life\" target=\"front\" />", "must use attack or magic")]
    [InlineData("<skill id=\"1101\" power=\"100\" stat=\"attack\" target=\"weakestAlly\" />", "tuned to target WeakestAlly")]
    [InlineData("<skill id=\"1601\" power=\"100\" stat=\"magic\" target=\"front\" />", "tuned to target Front")]
    public void A_tuning_file_that_gets_a_skill_wrong_is_refused_when_the_server_starts(string skill, string error)
    {
        var document = XDocument.Load(Path.Combine(Hosting.GameServer.DefaultTuningFolder, BattleTuning.FileName));
        var skills = document.Root!.Element("skills")!;
        // Takes out the skill's existing row first, so the refusal is about the wrong value and
        // not about a repeated id. The document is loaded anew for each case, so the change stays
        // within it.
        skills.Elements("skill").Where(s => s.Attribute("id")!.Value == XElement.Parse(skill).Attribute("id")!.Value).Remove();
        skills.Add(XElement.Parse(skill));

        var thrown = Assert.Throws<FormatException>(() => new BattleContent(TestServer.Content.Tables, BattleTuning.Parse(document)));
        Assert.Contains(error, thrown.Message);
    }
}
