namespace KelpMoa.Server.Battle;

/// <summary>
/// The attributes a fight reads. The first twelve are the game's attribute kinds (the values buffs and
/// equipment name); healing is the fight's own: a percentage added to heals and shields.
/// </summary>
public enum BattleStat
{
    Attack = 100,
    Magic = 101,
    Life = 102,
    Armour = 103,
    MagicResist = 104,
    PhysicalPenetration = 105,
    MagicPenetration = 106,
    Crit = 107,
    Dodge = 108,
    Toughness = 109,
    Speed = 110,
    ShieldStrength = 111,
    Healing = 112,
}

public static class BattleStats
{
    public const int Count = 13;

    public static int IndexOf(BattleStat stat) => (int)stat - (int)BattleStat.Attack;

    /// <summary>Reads the names the tuning file uses: attack, magic, life, armour, magicResist and so on.</summary>
    public static BattleStat Parse(string name) =>
        Enum.TryParse(name, ignoreCase: true, out BattleStat stat) && Enum.IsDefined(stat)
            ? stat
            : throw new FormatException("unknown attribute \"" + name + "\"");
}

/// <summary>One value per <see cref="BattleStat"/>; immutable once built.</summary>
public sealed class StatBlock
{
    private readonly double[] _values;

    private StatBlock(double[] values) => _values = values;

    public double this[BattleStat stat] => _values[BattleStats.IndexOf(stat)];

    public static StatBlock From(IReadOnlyDictionary<BattleStat, double> values)
    {
        var array = new double[BattleStats.Count];
        foreach (var (stat, value) in values)
        {
            array[BattleStats.IndexOf(stat)] = value;
        }

        return new StatBlock(array);
    }

    /// <summary>A copy with <paramref name="stat"/> raised by <paramref name="percent"/> % of its value.</summary>
    public StatBlock Boosted(BattleStat stat, double percent)
    {
        var array = (double[])_values.Clone();
        array[BattleStats.IndexOf(stat)] *= 1 + percent / 100;
        return new StatBlock(array);
    }
}
