/*
 * Checks how SoldierAttributes combines a soldier kind's row with a bonus source into attributes
 * and power. GetVal is the total, GetValB the part without equipment and GetValE the equipment's
 * part. The subject comes from one of two Role overloads: one wraps real RoleBonuses with worn
 * items, the other a fixed equipment bonus. The power tests mostly use rows with few attributes
 * set, so that the square roots can be checked by hand.
 */
using KelpMoa.Tables;
using static KelpMoa.Tables.Config;

namespace KelpMoa.Rules.Tests;

public class SoldierAttributesTests
{
    // Real kind 101: otter (race 1), profession 1; attack 48, life 441, armour 30, magic resistance 21, speed 100,
    // penetration 8, crit 8, dodge 5, toughness 10; full shares of every equipment bonus but magic.
    private static readonly Shibing_Info _otter = BuiltContent.Tables.getShibingConfig(101)!;

    [Fact]
    public void Final_values_add_race_training_and_the_kinds_share_of_the_equipment()
    {
        // Real training rows 2 and 3 add life 40 and attack 6; the equipment gives attack 16.
        SoldierAttributes rules = Role(raceLevel: 3,
            EquipmentTests.Equip(1, (1001, 10), (1011, 10)), EquipmentTests.Equip(1, (1001, 5)));

        // The kind's 48 plus 6 from training is 54 without equipment, and a full share of the
        // equipment's 16 brings it to 70. Life is 441 + 40 = 481, all of it outside the equipment
        // part.
        Assert.Equal(70f, rules.GetVal(_otter, SoldierStat.Attack));
        Assert.Equal(54f, rules.GetValB(_otter, SoldierStat.Attack));
        Assert.Equal(16f, rules.GetValE(_otter, SoldierStat.Attack));
        Assert.Equal(481f, rules.GetVal(_otter, SoldierStat.Life));
        Assert.Equal(8f, rules.GetVal(_otter, SoldierStat.PhicalChuan));
        Assert.Equal(0f, rules.GetValE(_otter, SoldierStat.Life));
    }

    /// <summary>
    /// The pair is needed: rounding halves up would also turn 3.5 into 4, but would turn 2.5 into
    /// 3. Race level 1 adds no training, so the base stays as given.
    /// </summary>
    [Theory]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    public void Attribute_sums_round_half_to_even(int baseAttack, float expected)
    {
        // Half of an equipment bonus of 1 on top of the base: 2.5 and 3.5.
        var kind = new Shibing_Info { raceID = 1, zhiyeID = 1, attack = baseAttack, attackadd = 50 };

        Assert.Equal(expected, Role(1, new FixedEquipBonus(1f)).GetVal(kind, SoldierStat.Attack));
    }

    [Fact]
    public void Crit_and_dodge_are_cut_to_two_decimals()
    {
        // A critadd of 100 passes on the whole bonus of 0.333, while a dodgeadd of 50 passes on
        // half of it, on top of a base of 1.
        var kind = new Shibing_Info { raceID = 1, zhiyeID = 2, crit = 0, critadd = 100, dodge = 1, dodgeadd = 50 };
        SoldierAttributes rules = Role(1, new FixedEquipBonus(0.333f));

        Assert.Equal(0.33f, rules.GetVal(kind, SoldierStat.Baoji));
        Assert.Equal(0.33f, rules.GetValE(kind, SoldierStat.Baoji));
        Assert.Equal(0f, rules.GetValB(kind, SoldierStat.Baoji));
        // 0.333 × 50 / 100 + 1 = 1.1665
        Assert.Equal(1.16f, rules.GetVal(kind, SoldierStat.Shanbi));
        // The equipment part is cut by itself: 0.333 × 50 / 100 = 0.1665 gives 0.16, where
        // rounding would give 0.17.
        Assert.Equal(0.16f, rules.GetValE(kind, SoldierStat.Shanbi));
    }

    [Fact]
    public void A_kinds_power_is_its_share_of_a_formation_without_bonds()
    {
        SoldierAttributes rules = Role(1);

        // A lookup that answers 0 for every key stands for a squad without bonds, which ties the
        // two methods to the same formula.
        Assert.Equal(rules.GetFormationZhanLi(_otter, _ => 0), rules.GetZhanLi(_otter));
        Assert.Equal(178, rules.GetZhanLi(_otter));
    }

    /// <summary>
    /// Scaling 178 alone would give about 214 at 20 % and 356 at 100 %; the expected 222 and 426
    /// are higher because the other attributes grow as well.
    /// </summary>
    [Theory]
    [InlineData(0, 178)]
    [InlineData(20, 222)]  // every attribute × 1.2: crit, dodge and defence add a little over 20 %
    [InlineData(100, 426)]
    public void Formation_power_grows_with_the_bond_percentage(int bondValue, int expected)
    {
        Assert.Equal(expected, Role(1).GetFormationZhanLi(_otter, _ => bondValue));
    }

    [Theory]
    [InlineData(0, 32)]   // √(10 × 100)
    [InlineData(12, 45)]  // the race bond (race 2 + 10) doubles attack: √(20 × 100)
    [InlineData(1, 45)]   // the profession bond doubles life: √(10 × 200)
    [InlineData(2, 32)]   // profession 2 is another bond, though it shares the race's number
    public void Formation_power_reads_the_race_bond_and_the_profession_bond(int bondedKey, int expected)
    {
        // Race and profession differ on purpose. The race bond is looked up under race + 10, here
        // 12, and the profession bond under its own number, 1. A race lookup without the offset
        // would hit key 2 and fail the last case.
        var kind = new Shibing_Info { raceID = 2, zhiyeID = 1, mJiecheng = 1, attack = 10, life = 100 };

        Assert.Equal(expected, Role(1).GetFormationZhanLi(kind, key => key == bondedKey ? 100 : 0));
    }

    [Fact]
    public void Magic_professions_strike_with_magic_and_its_penetration()
    {
        // The physical values of 1000 are decoys: an attack of 1000 would give at least √(1000 ×
        // 100), about 316. Profession 5 has to use yuansu 10, doubled by mochuan 100, which gives
        // √2000, about 45.
        var mage = new Shibing_Info { raceID = 1, zhiyeID = 5, mJiecheng = 1, attack = 1000, wuchuan = 1000, yuansu = 10, mochuan = 100, life = 100 };

        Assert.Equal(45, Role(1).GetZhanLi(mage)); // √(10 × 2 × 100)
    }

    [Fact]
    public void A_role_without_a_level_for_the_race_is_an_error()
    {
        // Building the rules with an empty level table succeeds; the exception comes only when an
        // attribute is asked for. A missing race is therefore not treated as level 1 here.
        var rules = new SoldierAttributes(BuiltContent.Tables, new RoleBonuses(BuiltContent.Tables, new Dictionary<int, int>(), []));

        Assert.Throws<KeyNotFoundException>(() => rules.GetVal(_otter, SoldierStat.Attack));
    }

    private static SoldierAttributes Role(int raceLevel, params EquipItem[] equips) =>
        new(BuiltContent.Tables, new RoleBonuses(BuiltContent.Tables, AllRacesAt(raceLevel), equips));

    /// <summary>
    /// Takes the race levels from a dictionary and only the equipment bonus from the given source,
    /// so a test can choose the bonus freely.
    /// </summary>
    private static SoldierAttributes Role(int raceLevel, IUnitBonusSource equipBonus) =>
        new(BuiltContent.Tables, new RaceLevelsWith(AllRacesAt(raceLevel), equipBonus));

    /// <summary>
    /// Covers races 1 to 6, because a lookup for a race without an entry throws.
    /// </summary>
    private static Dictionary<int, int> AllRacesAt(int level) => Enumerable.Range(1, 6).ToDictionary(race => race, _ => level);

    /// <summary>The same equipment bonus for every attribute kind, for sums the real entries cannot make.</summary>
    private sealed class FixedEquipBonus(float bonus) : IUnitBonusSource
    {
        /// <summary>
        /// RaceLevelsWith answers race levels itself and forwards only equipment queries, so
        /// reaching this means the source was used without that wrapper.
        /// </summary>
        public int GetRaceLevel(int raceID) => throw new NotSupportedException();

        public float GetEquipAddVal(int attrType) => bonus;
    }

    private sealed class RaceLevelsWith(Dictionary<int, int> levels, IUnitBonusSource equipment) : IUnitBonusSource
    {
        public int GetRaceLevel(int raceID) => levels[raceID];

        public float GetEquipAddVal(int attrType) => equipment.GetEquipAddVal(attrType);
    }
}
