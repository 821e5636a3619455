/*
 * Checks combat power, first as a formula on a plain profile and then through the content tables.
 * The formula tests change one attribute of a shared baseline at a time and compare against the
 * root of damage times endurance. The table tests compare soldiers with monsters, and merge
 * sources with their targets.
 */
using KelpMoa.Tables;
using static KelpMoa.Tables.Config;

namespace KelpMoa.Rules.Tests;

/// <summary>
/// The baseline has 100 damage and 1000 life with all modifiers at zero, so any change in the
/// result comes from the attribute a test sets.
/// </summary>
public class CombatPowerTests
{
    private static readonly PowerProfile _plain = new(Tier: 1, Main: 100, Penetration: 0, Life: 1000, Armour: 0, MagicResist: 0, Crit: 0, Dodge: 0, Toughness: 0);

    [Fact]
    public void Power_is_the_geometric_mean_of_damage_and_endurance()
    {
        Assert.Equal(316, CombatPower.Of(_plain)); // √(100 × 1000)
        // Twice the damage and twice the life: the power of two such units together.
        Assert.Equal(632, CombatPower.Of(_plain with { Main = 200, Life = 2000 }));
        Assert.Equal(0, CombatPower.Of(_plain with { Main = 0 }));
    }

    /// <summary>
    /// The factor applies to the product under the root, not to the power itself. Crit 20 gives
    /// √(100 × 1000 × 1.1) = 331.7, so 332. Dodge 90 counts as 60, which leaves 40 % of the
    /// strikes: 1 / 0.4 = 2.5, and a power of 500.
    /// </summary>
    [Theory]
    [InlineData(nameof(PowerProfile.Crit), 20, 1.1)]          // percentage points: a crit in five deals half more
    [InlineData(nameof(PowerProfile.Dodge), 50, 2)]           // half the strikes miss
    [InlineData(nameof(PowerProfile.Dodge), 90, 2.5)]         // dodge counts up to 60
    [InlineData(nameof(PowerProfile.Penetration), 50, 1.5)]
    [InlineData(nameof(PowerProfile.Armour), 100, 1.5)]       // armour and resistance each face half the strikes
    [InlineData(nameof(PowerProfile.Toughness), 100, 1.1)]    // 20 crit points off every attacker
    [InlineData(nameof(PowerProfile.Tier), 3, 1.6)]           // tier 3 skills strike at 160 %
    public void Each_attribute_scales_damage_or_endurance_as_a_fight_meets_it(string attribute, double value, double factor)
    {
        // The last arm takes any other name as Tier, so a new attribute needs its own arm as well
        // as its data row.
        var unit = attribute switch
        {
            nameof(PowerProfile.Crit) => _plain with { Crit = value },
            nameof(PowerProfile.Dodge) => _plain with { Dodge = value },
            nameof(PowerProfile.Penetration) => _plain with { Penetration = value },
            nameof(PowerProfile.Armour) => _plain with { Armour = value },
            nameof(PowerProfile.Toughness) => _plain with { Toughness = value },
            _ => _plain with { Tier = (int)value },
        };

        Assert.Equal((int)Math.Round(Math.Sqrt(100 * 1000 * factor)), CombatPower.Of(unit));
    }

    [Fact]
    public void A_monster_and_a_soldier_of_the_same_attributes_have_the_same_power()
    {
        var tables = BuiltContent.Tables;
        Shibing_Info kind = tables.getShibingConfig(201)!;
        var monster = new Monster_Info
        {
            armId = kind.zhiyeID, monStar = kind.mJiecheng, crit = kind.crit, dodge = kind.dodge, ductile = kind.ductile,
            attacks = [kind.attack, 0], yuansus = [kind.yuansu, 0], lifes = [kind.life, 0], hujia = [kind.hujia, 0],
            mokang = [kind.mokang, 0], wuchuan = [kind.wuchuan, 0], mochuan = [kind.mochuan, 0], sudu = [kind.speed, 0],
        };
        // Races 1 to 6 are all at level 1, to match the monster, which is also measured at level
        // 1.
        var untrained = new SoldierAttributes(tables, new RoleBonuses(tables, Enumerable.Range(1, 6).ToDictionary(r => r, _ => 1), []));

        Assert.Equal(untrained.GetZhanLi(kind), monster.GetZhanLi(1));
    }

    [Fact]
    public void A_monster_grows_with_its_level()
    {
        var crab = BuiltContent.Tables.getMonsterConfig(1)!;

        Assert.True(crab.GetZhanLi(2) > crab.GetZhanLi(1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void Every_merge_target_outranks_its_source(int raceLevel)
    {
        var tables = BuiltContent.Tables;
        var rules = new SoldierAttributes(tables, new RoleBonuses(tables, Enumerable.Range(1, 6).ToDictionary(r => r, _ => raceLevel), []));
        var kinds = tables.mTables[ShibingTable + PackagedLayout.TableExtension].Values.Cast<Shibing_Info>().ToList();

        // Equal power counts as a failure too, so a merge must gain something. The text names both
        // kinds with their powers, so a failure shows which table rows to look at.
        var weaker = kinds
            .SelectMany(source => source.hechengIDs.Select(id => (Source: source, Target: tables.getShibingConfig(id)!)))
            .Where(m => rules.GetZhanLi(m.Target) <= rules.GetZhanLi(m.Source))
            .Select(m => $"{m.Target.id} ({rules.GetZhanLi(m.Target)}) from {m.Source.id} ({rules.GetZhanLi(m.Source)})");

        // Without this, an empty soldier table would pass the next check with nothing compared.
        Assert.NotEmpty(kinds);
        Assert.Empty(weaker);
    }
}
