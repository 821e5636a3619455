using KelpMoa.Tables;

namespace KelpMoa.Rules;

/// <summary>The bonus a set of worn equipment gives one attribute kind.</summary>
public static class EquipmentBonus
{
    private const int EntryFlat = 0;
    private const int EntryPercent = 1;

    /// <summary>
    /// Flat entries scaled by the percentage entries of the same kind, rounded half to even; for crit and
    /// dodge only the percentage entries count, unscaled. 0 without equipment.
    /// </summary>
    /// <exception cref="InvalidOperationException">An entry names a row missing from "mofashuxing".</exception>
    public static float GetEquipAddVal(Config tables, IEnumerable<EquipItem> equips, int attrType)
    {
        float flat = 0;
        float percent = 0;
        foreach (EquipItem equip in equips)
        {
            foreach (EquipItemEntry entry in equip.Entries)
            {
                Config.Equip_Entry_Conf row = tables.getEquipEntryConfig(entry.EntryId)
                    ?? throw new InvalidOperationException(
                        $"equipment {equip.EquipId} has entry {entry.EntryId}, which is not in \"{Config.EquipEntryTable}\"");
                if (row.atrrID != attrType)
                    continue;
                float value = row.GetAttrVal(equip.Level, entry.BaseValue);
                if (row.isPer == EntryFlat)
                    flat += value;
                else if (row.isPer == EntryPercent)
                    percent += value;
            }
        }

        if (EquipEntryDefine.IsRate(attrType))
            return percent;
        return GameNumbers.RoundHalfEven(flat * (percent + 100) / 100);
    }
}
