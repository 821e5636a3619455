using KelpMoa.Protocol;

namespace KelpMoa.Client.Combat;

/// <summary>A round's spells cut into runs of one side, the order the battle plays them in.</summary>
public static class SpellGroups
{
    /// <summary>Maximal runs of consecutive spells with the same side code, keyed 1, 2, 3 … in order.</summary>
    public static Dictionary<int, List<tagSpell_Info>> Split(IReadOnlyList<tagSpell_Info> spells)
    {
        var groups = new Dictionary<int, List<tagSpell_Info>>();
        List<tagSpell_Info>? run = null;
        foreach (var spell in spells)
        {
            if (run is null || run[0].stype != spell.stype)
            {
                run = [];
                groups[groups.Count + 1] = run;
            }
            run.Add(spell);
        }
        return groups;
    }
}
