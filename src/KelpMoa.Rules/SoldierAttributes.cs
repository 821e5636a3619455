using KelpMoa.Tables;
using static KelpMoa.Tables.Config;

namespace KelpMoa.Rules;

/// <summary>
/// Final attributes and combat power of soldier kinds for one role: base values plus the role's race
/// training plus each kind's share of the role's equipment bonus. All attribute arithmetic is single
/// precision; rates (crit, dodge) are cut to two decimals, the others rounded half to even.
/// </summary>
public sealed class SoldierAttributes(Config tables, IUnitBonusSource bonuses)
{
    private const float PercentScale = 100f;

    /// <summary>Base, training and equipment together.</summary>
    public float GetVal(Shibing_Info kind, SoldierStat stat)
    {
        StatRule rule = RuleOf(stat);
        float value = EquipShare(kind, rule) + (rule.Base(kind) + RaceBonus(kind, rule));
        return Finish(value, rule);
    }

    /// <summary>The base part alone: base and training.</summary>
    public float GetValB(Shibing_Info kind, SoldierStat stat)
    {
        StatRule rule = RuleOf(stat);
        return Finish(rule.Base(kind) + RaceBonus(kind, rule), rule);
    }

    /// <summary>The equipment part alone.</summary>
    public float GetValE(Shibing_Info kind, SoldierStat stat)
    {
        StatRule rule = RuleOf(stat);
        return Finish(EquipShare(kind, rule), rule);
    }

    /// <summary>The combat power shown for one kind: its share of a formation that reaches no bond.</summary>
    public int GetZhanLi(Shibing_Info kind) => GetFormationZhanLi(kind, _ => 0);

    /// <summary>
    /// The kind's share of a formation's combat power (<see cref="CombatPower"/>). Each attribute is
    /// multiplied by the bond multiplier (bond value + 100) / 100 of the kind's race bond or its profession
    /// bond, so a 20 % bond adds 20 %; <paramref name="bondValue"/> gives the current value of a bond key.
    /// </summary>
    public int GetFormationZhanLi(Shibing_Info kind, Func<int, int> bondValue)
    {
        (int professionKey, int raceKey) = Bonds.KeysOf(kind);
        double raceM = (bondValue(raceKey) + 100) / PercentScale;
        double armM = (bondValue(professionKey) + 100) / PercentScale;
        bool magic = IsMagicProfession(kind.zhiyeID);
        return CombatPower.Of(new PowerProfile(
            Tier: kind.mJiecheng,
            Main: GetVal(kind, magic ? SoldierStat.Moli : SoldierStat.Attack) * raceM,
            Penetration: GetVal(kind, magic ? SoldierStat.MagicChuan : SoldierStat.PhicalChuan) * armM,
            Life: GetVal(kind, SoldierStat.Life) * armM,
            Armour: GetVal(kind, SoldierStat.Hujia) * raceM,
            MagicResist: GetVal(kind, SoldierStat.Mokang) * raceM,
            Crit: GetVal(kind, SoldierStat.Baoji) * armM,
            Dodge: GetVal(kind, SoldierStat.Shanbi) * raceM,
            Toughness: GetVal(kind, SoldierStat.Renxing) * armM));
    }

    private float EquipShare(Shibing_Info kind, StatRule rule) =>
        bonuses.GetEquipAddVal(rule.EquipKind) * rule.Share(kind) / PercentScale;

    private int RaceBonus(Shibing_Info kind, StatRule rule) =>
        rule.Race is { } attribute ? RaceTraining.GetBonus(tables, bonuses.GetRaceLevel(kind.raceID), attribute) : 0;

    private static float Finish(float value, StatRule rule) =>
        rule.IsRate ? GameNumbers.TruncateTwoDecimals(value) : GameNumbers.RoundHalfEven(value);

    private sealed record StatRule(
        Func<Shibing_Info, int> Base, Func<Shibing_Info, int> Share, int EquipKind, RaceAttribute? Race, bool IsRate = false);

    private static readonly StatRule _attack = new(k => k.attack, k => k.attackadd, EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK, RaceAttribute.Attack);
    private static readonly StatRule _moli = new(k => k.yuansu, k => k.yuansuadd, EquipEntryDefine.EFFECT_ATTRIBUTE_MOLI, RaceAttribute.Moli);
    private static readonly StatRule _life = new(k => k.life, k => k.lifeadd, EquipEntryDefine.EFFECT_ATTRIBUTE_HP, RaceAttribute.Life);
    private static readonly StatRule _hujia = new(k => k.hujia, k => k.wukangadd, EquipEntryDefine.EFFECT_ATTRIBUTE_PHICAL_DEFENSE, RaceAttribute.Hujia);
    private static readonly StatRule _mokang = new(k => k.mokang, k => k.mokangadd, EquipEntryDefine.EFFECT_ATTRIBUTE_MAGIC_DEFENSE, RaceAttribute.Mokang);
    private static readonly StatRule _speed = new(k => k.speed, k => k.suduadd, EquipEntryDefine.EFFECT_ATTRIBUTE_SPEED, RaceAttribute.Speed);
    private static readonly StatRule _phicalChuan = new(k => k.wuchuan, k => k.wuchuanadd, EquipEntryDefine.EFFECT_ATTRIBUTE_PHSICAL_CHUAN, null);
    private static readonly StatRule _magicChuan = new(k => k.mochuan, k => k.mochuanadd, EquipEntryDefine.EFFECT_ATTRIBUTE_MAGIC_CHUAN, null);
    private static readonly StatRule _renxing = new(k => k.ductile, k => k.ductileadd, EquipEntryDefine.EFFECT_ATTRIBUTE_TOUGHNESS, null);
    private static readonly StatRule _baoji = new(k => k.crit, k => k.critadd, EquipEntryDefine.EFFECT_ATTRIBUTE_CRIT, null, IsRate: true);
    private static readonly StatRule _shanbi = new(k => k.dodge, k => k.dodgeadd, EquipEntryDefine.EFFECT_ATTRIBUTE_DODGE, null, IsRate: true);

    private static StatRule RuleOf(SoldierStat stat) => stat switch
    {
        SoldierStat.Attack => _attack,
        SoldierStat.Moli => _moli,
        SoldierStat.Life => _life,
        SoldierStat.Hujia => _hujia,
        SoldierStat.Mokang => _mokang,
        SoldierStat.Speed => _speed,
        SoldierStat.PhicalChuan => _phicalChuan,
        SoldierStat.MagicChuan => _magicChuan,
        SoldierStat.Renxing => _renxing,
        SoldierStat.Baoji => _baoji,
        SoldierStat.Shanbi => _shanbi,
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, null),
    };
}
