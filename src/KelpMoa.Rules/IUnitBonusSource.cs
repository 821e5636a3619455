using KelpMoa.Tables;

namespace KelpMoa.Rules;

/// <summary>What a role adds to every soldier kind: its race training levels and its worn equipment.</summary>
public interface IUnitBonusSource
{
    /// <summary>The training level of a race (1 to 6).</summary>
    int GetRaceLevel(int raceID);

    /// <summary>The equipment bonus of an attribute kind (<see cref="EquipEntryDefine"/>).</summary>
    float GetEquipAddVal(int attrType);
}

/// <summary>A role's bonuses from plain values, for code that keeps the role's state itself (the server).</summary>
public sealed class RoleBonuses(Config tables, IReadOnlyDictionary<int, int> raceLevels, IEnumerable<EquipItem> equips)
    : IUnitBonusSource
{
    /// <exception cref="KeyNotFoundException">The role has no level for that race.</exception>
    public int GetRaceLevel(int raceID) =>
        raceLevels.TryGetValue(raceID, out int level)
            ? level
            : throw new KeyNotFoundException($"the role has no training level for race {raceID}");

    public float GetEquipAddVal(int attrType) => EquipmentBonus.GetEquipAddVal(tables, equips, attrType);
}
