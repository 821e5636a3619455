using KelpMoa.Rules;

namespace KelpMoa.Client.Player;

// Bonds of the formation and its combat power.
public sealed partial class PlayerData
{
    /// <summary>Recounts the bonds: each deployed soldier counts once for its profession and once for its race (id + 10).</summary>
    public void UpdateSoldierJiBan()
    {
        mSoldierJiBan.Clear();
        foreach (int onlyId in mSoldierSet.Values)
        {
            if (GetSoldierByID(onlyId) is not { } soldier
                || PlayerContent.Tables.getShibingConfig(soldier.soldierId) is not { } kind)
                continue;
            (int profession, int race) = Bonds.KeysOf(kind);
            SetSoldierJiBanCount(profession);
            SetSoldierJiBanCount(race);
        }
    }

    /// <summary>Counts one more soldier for a bond key.</summary>
    public void SetSoldierJiBanCount(int key) => mSoldierJiBan[key] = GetSoldierJiBanCount(key) + 1;

    public int GetSoldierJiBanCount(int key) => mSoldierJiBan.GetValueOrDefault(key);

    /// <summary>The bond's current bonus in percent; 0 when nobody counts for it.</summary>
    public int GetSoldierJiBanValue(int key) => Bonds.Value(PlayerContent.Tables, key, GetSoldierJiBanCount(key));

    /// <summary>Every bond with its count, most counted first, equal counts by bond id.</summary>
    public List<JiBan> GetSoldierJiBanValue() => SortJiBan(GetSoldierJiBanCount);

    /// <summary>Every bond with the count <paramref name="count"/> gives its key, in the order of <see cref="GetSoldierJiBanValue()"/>.</summary>
    public List<JiBan> SortJiBan(Func<int, int> count) =>
        PlayerContent.Tables.getJiBan()
            .Select(bond => new JiBan { keyId = bond.id, keyValue = count(bond.id) })
            .Order(Comparer<JiBan>.Create(JibanComparison))
            .ToList();

    public int JibanComparison(JiBan a, JiBan b) =>
        a.keyValue != b.keyValue ? b.keyValue.CompareTo(a.keyValue) : a.keyId.CompareTo(b.keyId);

    /// <summary>A kind's share of the formation's combat power with the current bonds; 0 for a kind not in the table.</summary>
    public int GetSoldierZhanli(int soldierId) =>
        PlayerContent.Tables.getShibingConfig(soldierId)?.GetFormationZhanLi(GetSoldierJiBanValue) ?? 0;

    /// <summary>The formation's combat power; positions whose soldier left the roster count for nothing.</summary>
    public int GetSoldierAllZhanli() =>
        mSoldierSet.Values.Select(GetSoldierByID).Sum(soldier => soldier is null ? 0 : GetSoldierZhanli(soldier.soldierId));
}
