using KelpMoa.Tables;
using static KelpMoa.Tables.Config;

namespace KelpMoa.Rules;

/// <summary>
/// Bonds of a formation: every deployed soldier counts once for its profession (key = profession id) and
/// once for its race (key = race id + 10).
/// </summary>
public static class Bonds
{
    public const int RaceKeyOffset = 10;

    /// <summary>The two bond keys a soldier of this kind counts for: its profession, then its race.</summary>
    public static (int Profession, int Race) KeysOf(Shibing_Info kind) => (kind.zhiyeID, kind.raceID + RaceKeyOffset);

    /// <summary>Bond key → count over the kinds of the soldiers standing in a formation.</summary>
    public static Dictionary<int, int> Count(IEnumerable<Shibing_Info> standing)
    {
        var counts = new Dictionary<int, int>();
        foreach (Shibing_Info kind in standing)
        {
            (int profession, int race) = KeysOf(kind);
            counts[profession] = counts.GetValueOrDefault(profession) + 1;
            counts[race] = counts.GetValueOrDefault(race) + 1;
        }
        return counts;
    }

    /// <summary>The bonus, in percent, of a bond counted <paramref name="count"/> times; 0 for no count.</summary>
    /// <exception cref="InvalidOperationException">A counted key has no row in "jiban".</exception>
    public static int Value(Config tables, int key, int count)
    {
        if (count <= 0)
            return 0;
        Jiban_Info bond = tables.getJiBanConfig(key)
            ?? throw new InvalidOperationException($"bond key {key} is not in \"{JibanTable}\"");
        return bond.GetValue(count);
    }
}
