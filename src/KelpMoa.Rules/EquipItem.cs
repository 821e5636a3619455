namespace KelpMoa.Rules;

/// <summary>An item of equipment: its kind, level and drawn entries (the server stores it, the rules read it).</summary>
public sealed record EquipItem(int EquipId, int Level, List<EquipItemEntry> Entries);

/// <summary>One entry of an item: a row of "mofashuxing" and its drawn base value.</summary>
public sealed record EquipItemEntry(int EntryId, int BaseValue);
