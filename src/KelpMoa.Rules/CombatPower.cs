namespace KelpMoa.Rules;

/// <summary>
/// What a unit brings to a fight, in the figures its power is made of. Main is attack, or magic for the
/// magic professions; penetration is the one that matches it. Crit and dodge are percentage points.
/// </summary>
public readonly record struct PowerProfile(
    int Tier, double Main, double Penetration, double Life, double Armour, double MagicResist,
    double Crit, double Dodge, double Toughness);

/// <summary>
/// Combat power: one scale for a soldier kind, a monster and a formation's total, so that the side with
/// the clearly higher total is the one that wins the fight. A unit's power is the geometric mean of the
/// damage it deals in a round and the damage it takes to fall, so a side's total (the sum over its units)
/// squared follows the product of its damage and its hit points, which is what decides a fight between
/// two sides that strike each other until one falls.
/// </summary>
public static class CombatPower
{
    /// <summary>A skill strikes this much harder per tier above the first (100 %, 130 %, 160 %).</summary>
    private const double SkillGainPerTier = 0.3;

    /// <summary>A crit deals half a strike more.</summary>
    private const double CritGain = 0.5;

    /// <summary>Defence d lets a strike land at 100 / (100 + d); penetration takes points off d.</summary>
    private const double DefenceScale = 100;

    /// <summary>Dodge beyond this share of strikes does not count.</summary>
    private const double DodgeCap = 60;

    /// <summary>Each point of toughness takes a fifth of a crit point off the attacker.</summary>
    private const double ToughnessCritPoints = 0.2;

    public static int Of(in PowerProfile unit)
    {
        double skill = 1 + SkillGainPerTier * Math.Max(0, unit.Tier - 1);
        double damage = Math.Max(0, unit.Main) * skill * (1 + Percent(unit.Crit) * CritGain)
            * (1 + Math.Max(0, unit.Penetration) / DefenceScale);
        double defence = (Math.Max(0, unit.Armour) + Math.Max(0, unit.MagicResist)) / 2;
        double critTaken = Percent(unit.Toughness * ToughnessCritPoints) * CritGain;
        double endurance = Math.Max(0, unit.Life) * (1 + defence / DefenceScale) * (1 + critTaken)
            / (1 - Percent(Math.Clamp(unit.Dodge, 0, DodgeCap)));
        return (int)Math.Round(Math.Sqrt(damage * endurance), MidpointRounding.ToEven);
    }

    private static double Percent(double points) => points / 100;
}
