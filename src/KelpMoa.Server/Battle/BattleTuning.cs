/*
 * Turns the battle tuning XML into the init-only records that the fight code reads. Load opens the
 * file in a folder and Parse does the rest: it requires the rules, skills, passives and bonds
 * sections and builds one BattleRules plus three lookups keyed by id. ParseSkill and ParsePassive
 * fill single entries through the small attribute readers below them. Required data that is absent
 * or malformed stops the load with an exception, while an absent optional attribute becomes 0.
 */
using System.Globalization;
using System.Xml.Linq;

namespace KelpMoa.Server.Battle;

/// <summary>The numbers of the fight rules, read from the server's battle tuning file.</summary>
public sealed record BattleTuning
{
    public const string FileName = "battle.xml";

    public required BattleRules Rules { get; init; }

    /// <summary>Acting skills by skill id.</summary>
    public required IReadOnlyDictionary<int, SkillTuning> Skills { get; init; }

    /// <summary>Passive skills by skill id.</summary>
    public required IReadOnlyDictionary<int, PassiveTuning> Passives { get; init; }

    /// <summary>Bond key → the attribute its value raises.</summary>
    public required IReadOnlyDictionary<int, BattleStat> Bonds { get; init; }

    public static BattleTuning Load(string folder) => Parse(XDocument.Load(Path.Combine(folder, FileName)));

    /// <summary>
    /// A section must exist but may be empty, which gives an empty lookup. Two entries with the
    /// same id in one section make ToDictionary throw, so neither silently wins.
    /// </summary>
    public static BattleTuning Parse(XDocument document)
    {
        var root = document.Root ?? throw new FormatException("battle tuning has no root element");
        var rules = Required(root, "rules");
        return new BattleTuning
        {
            Rules = new BattleRules
            {
                MaxRounds = Int(rules, "maxRounds"),
                DamageShare = Int(rules, "damageShare"),
                DefenceScale = Int(rules, "defenceScale"),
                MinDamage = Int(rules, "minDamage"),
                CritDamage = Int(rules, "critDamage"),
                CritCap = Int(rules, "critCap"),
                DodgeCap = Int(rules, "dodgeCap"),
                ToughnessWeight = Int(rules, "toughnessWeight"),
                OverhealCap = Int(rules, "overhealCap"),
                ShieldCap = Int(rules, "shieldCap"),
                ShieldShare = Int(rules, "shieldShare"),
                ShieldBuff = Int(rules, "shieldBuff"),
            },
            Skills = Required(root, "skills").Elements("skill").ToDictionary(s => Int(s, "id"), ParseSkill),
            Passives = Required(root, "passives").Elements("passive").ToDictionary(p => Int(p, "id"), ParsePassive),
            Bonds = Required(root, "bonds").Elements("bond").ToDictionary(b => Int(b, "id"), b => BattleStats.Parse(Text(b, "stat"))),
        };
    }

    /// <summary>
    /// TryParse also accepts numeric text, so "7" would parse as a target rule; the IsDefined check
    /// is what rejects it.
    /// </summary>
    private static SkillTuning ParseSkill(XElement skill) => new()
    {
        Power = Int(skill, "power"),
        Stat = BattleStats.Parse(Text(skill, "stat")) is var stat && stat is BattleStat.Attack or BattleStat.Magic
            ? stat
            : throw new FormatException("skill " + Text(skill, "id") + " must use attack or magic"),
        Target = Enum.TryParse(Text(skill, "target"), ignoreCase: true, out TargetRule rule) && Enum.IsDefined(rule)
            ? rule
            : throw new FormatException("skill " + Text(skill, "id") + " has an unknown target rule"),
        CritBonus = Optional(skill, "critBonus"),
        SelfBuff = Optional(skill, "selfBuff"),
        TargetBuff = Optional(skill, "targetBuff"),
    };

    /// <summary>
    /// Only the id is required, and Parse reads that. Without a stat attribute Stat stays null, but
    /// a stat with an unknown name throws.
    /// </summary>
    private static PassiveTuning ParsePassive(XElement passive) => new()
    {
        Stat = passive.Attribute("stat") is { } stat ? BattleStats.Parse(stat.Value) : null,
        Percent = Optional(passive, "percent"),
        Points = Optional(passive, "points"),
        WhileBelowLife = Optional(passive, "whileBelowLife"),
        DamageTaken = Optional(passive, "damageTaken"),
        ExtraChance = Optional(passive, "extraChance"),
        ExtraDamage = Optional(passive, "extraDamage"),
        ReflectMelee = Optional(passive, "reflectMelee"),
        Lifesteal = Optional(passive, "lifesteal"),
        Regen = Optional(passive, "regen"),
        HitBuff = Optional(passive, "hitBuff"),
        OpeningEnemyBuff = Optional(passive, "openingEnemyBuff"),
        OpeningBuffValue = Optional(passive, "openingBuffValue"),
    };

    private static XElement Required(XElement parent, string name) =>
        parent.Element(name) ?? throw new FormatException("battle tuning lacks <" + name + ">");

    private static string Text(XElement element, string attribute) =>
        element.Attribute(attribute)?.Value ?? throw new FormatException("<" + element.Name + "> lacks " + attribute);

    /// <summary>
    /// The invariant culture keeps parsing independent of the machine's regional settings. A sign
    /// and surrounding spaces are accepted; "1.5" throws.
    /// </summary>
    private static int Int(XElement element, string attribute) =>
        int.Parse(Text(element, attribute), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Only absence means 0; an attribute that is present but not a whole number still throws.
    /// </summary>
    private static int Optional(XElement element, string attribute) =>
        element.Attribute(attribute) is { } value ? int.Parse(value.Value, NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;
}

/// <summary>The fight-wide numbers; all percentages are whole numbers.</summary>
public sealed record BattleRules
{
    /// <summary>
    /// These defaults serve rules built directly in code, because Parse demands every attribute.
    /// With 20, a fight still undecided after round 20 is lost for the soldiers.
    /// </summary>
    public int MaxRounds { get; init; } = 20;
    public int DamageShare { get; init; } = 100;
    public int DefenceScale { get; init; } = 100;
    public int MinDamage { get; init; } = 1;
    public int CritDamage { get; init; } = 150;
    public int CritCap { get; init; } = 75;
    public int DodgeCap { get; init; } = 60;
    public int ToughnessWeight { get; init; } = 20;
    public int OverhealCap { get; init; } = 120;
    public int ShieldCap { get; init; } = 100;
    public int ShieldShare { get; init; } = 120;
    public int ShieldBuff { get; init; }
}

/// <summary>Who an acting skill picks.</summary>
public enum TargetRule
{
    /// <summary>
    /// Member names are matched, ignoring case, against the target attribute, so renaming one
    /// breaks existing tuning files.
    /// </summary>
    Front,
    Back,
    Random,
    Weakest,
    /// <summary>
    /// The rule doesn't choose the side: PlayRound offers allies when the skill's mode is Cast, and
    /// enemies otherwise.
    /// </summary>
    WeakestAlly,
}

public sealed record SkillTuning
{
    public int Power { get; init; } = 100;
    public BattleStat Stat { get; init; } = BattleStat.Attack;
    public TargetRule Target { get; init; } = TargetRule.Front;
    public int CritBonus { get; init; }
    /// <summary>
    /// Started on the actor after its action, only when above 0 and the actor is still alive.
    /// </summary>
    public int SelfBuff { get; init; }
    public int TargetBuff { get; init; }
}

public sealed record PassiveTuning
{
    /// <summary>
    /// When null, Combatant ignores Percent and Points, while the other effects still count.
    /// </summary>
    public BattleStat? Stat { get; init; }
    /// <summary>
    /// Percentages from several passives and buffs are summed before use, not compounded: base 200
    /// with two passives of 10 gives 240, not 242. Points are added afterwards.
    /// </summary>
    public int Percent { get; init; }
    public int Points { get; init; }
    /// <summary>
    /// Zero means unconditional. Otherwise Percent and Points apply strictly below this share of
    /// maximum life: with 50 and 200 maximum, they work at 99 hit points but not at 100.
    /// </summary>
    public int WhileBelowLife { get; init; }
    public int DamageTaken { get; init; }
    public int ExtraChance { get; init; }
    public int ExtraDamage { get; init; }
    public int ReflectMelee { get; init; }
    public int Lifesteal { get; init; }
    /// <summary>
    /// Summed over the unit's passives and healed after poison and regeneration buffs; the round
    /// that decides the fight skips it.
    /// </summary>
    public int Regen { get; init; }
    public int HitBuff { get; init; }
    /// <summary>
    /// Started on each enemy before the first round, together with OpeningBuffValue; 0 or less
    /// starts nothing.
    /// </summary>
    public int OpeningEnemyBuff { get; init; }
    public int OpeningBuffValue { get; init; }
}
