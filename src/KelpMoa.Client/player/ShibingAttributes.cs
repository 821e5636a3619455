/*
 * Answers attribute and combat-power questions about a soldier kind by adding extension methods to
 * the table row, so callers write them as calls on the kind itself. Each call goes through the
 * Rules property, which pairs the loaded content tables with the role's bonus source, and the
 * arithmetic is left to SoldierAttributes. The bonus source reads RaceMgr and EquipDatas when
 * asked, so results follow the latest server messages and nothing is cached here. The tables must
 * be set in PlayerContent before the first call. PlayerData sums the formation variant over the
 * deployed soldiers.
 */
using KelpMoa.Rules;
using static KelpMoa.Tables.Config;

namespace KelpMoa.Client.Player;

/// <summary>
/// A soldier kind's attributes for the logged-in role (its race levels and worn equipment): the final
/// value, the base part (…B) and the equipment part (…E), and the kind's combat power.
/// </summary>
public static class ShibingAttributes
{
    /// <summary>
    /// Built anew on each access, so a later change of PlayerContent.Tables is picked up. A static
    /// field would instead read the tables once, when it is initialised, and fail if they were not
    /// loaded yet. Before loading, the Tables getter throws InvalidOperationException, and so does
    /// every method here.
    /// </summary>
    private static SoldierAttributes Rules => new(PlayerContent.Tables, PlayerBonusSource.Instance);

    public static float GetAttackVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Attack);
    public static float GetAttackValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Attack);
    /// <summary>
    /// The bonus source offers only the items in EquipDatas.m_allEquips, so a drawn item still held
    /// in m_curChouEquip adds nothing.
    /// </summary>
    public static float GetAttackValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Attack);

    public static float GetMoliVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Moli);
    public static float GetMoliValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Moli);
    public static float GetMoliValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Moli);

    public static float GetLifeVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Life);
    public static float GetLifeValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Life);
    public static float GetLifeValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Life);

    public static float GetHujiaVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Hujia);
    public static float GetHujiaValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Hujia);
    public static float GetHujiaValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Hujia);

    public static float GetMokangVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Mokang);
    public static float GetMokangValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Mokang);
    public static float GetMokangValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Mokang);

    public static float GetSpeedVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Speed);
    public static float GetSpeedValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Speed);
    public static float GetSpeedValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Speed);

    /// <summary>
    /// From here down the stats have no matching bonus getter in RaceMgr, which has them only for
    /// the six stats above.
    /// </summary>
    public static float GetPhicalChuanVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.PhicalChuan);
    public static float GetPhicalChuanValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.PhicalChuan);
    public static float GetPhicalChuanValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.PhicalChuan);

    public static float GetMagicChuanVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.MagicChuan);
    public static float GetMagicChuanValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.MagicChuan);
    public static float GetMagicChuanValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.MagicChuan);

    public static float GetRenxingVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Renxing);
    public static float GetRenxingValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Renxing);
    public static float GetRenxingValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Renxing);

    public static float GetBaojiVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Baoji);
    public static float GetBaojiValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Baoji);
    public static float GetBaojiValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Baoji);

    public static float GetShanbiVal(this Shibing_Info kind) => Rules.GetVal(kind, SoldierStat.Shanbi);
    public static float GetShanbiValB(this Shibing_Info kind) => Rules.GetValB(kind, SoldierStat.Shanbi);
    public static float GetShanbiValE(this Shibing_Info kind) => Rules.GetValE(kind, SoldierStat.Shanbi);

    /// <summary>
    /// Takes no bond function, and the bonus source supplies only race levels and equipment, so the
    /// formation's bonds do not enter. PlayerData.GetSoldierZhanli uses the formation variant
    /// below, passing its bond percentages.
    /// </summary>
    public static int GetZhanLi(this Shibing_Info kind) => Rules.GetZhanLi(kind);

    /// <summary>The kind's share of the formation's combat power, with the current bonds.</summary>
    internal static int GetFormationZhanLi(this Shibing_Info kind, Func<int, int> bondValue) =>
        Rules.GetFormationZhanLi(kind, bondValue);
}
