using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>The real tables and battle tuning, and hand-made units for fights with known numbers.</summary>
public static class BattleFixture
{
    /// <summary>Melee, front target, 100 % of attack, no buff.</summary>
    public const int PlainStrike = 1101;

    /// <summary>Melee, front target, 100 % of attack, starts buff 3 (armour) on the actor.</summary>
    public const int GuardStrike = 1301;

    /// <summary>Ranged cast on the weakest ally, 100 % of magic.</summary>
    public const int Mend = 1601;

    /// <summary>A passive skill row that is not an acting skill: a unit with it never acts.</summary>
    public const int NoAction = 3001;

    public const int Reflect = 3007;
    public const int Lifesteal = 3008;
    public const int Venom = 3011;

    /// <summary>Lowers every enemy's attack when the fight begins.</summary>
    public const int Overlord = 3012;

    private static readonly Lazy<BattleTuning> _tuning = new(() => BattleTuning.Load(GameServer.DefaultTuningFolder));

    public static BattleTuning Tuning => _tuning.Value;

    /// <summary>The real tables and tuning, as the server plays them.</summary>
    public static BattleContent Real() => new(TestServer.Content.Tables, Tuning);

    /// <summary>
    /// The real rules with strikes at the plain strength of their skill (damage share 100 %), so hand-made
    /// numbers stay readable; <paramref name="rules"/> changes more.
    /// </summary>
    public static BattleContent Tuned(Func<BattleRules, BattleRules>? rules = null)
    {
        var plain = Tuning.Rules with { DamageShare = 100 };
        return new(TestServer.Content.Tables, Tuning with { Rules = rules?.Invoke(plain) ?? plain });
    }

    public static UnitProfile Unit(
        int side,
        int slot,
        int skill = PlainStrike,
        double life = 1000,
        double attack = 100,
        double magic = 0,
        double armour = 0,
        double penetration = 0,
        double crit = 0,
        double dodge = 0,
        double toughness = 0,
        double speed = 100,
        double shieldStrength = 0,
        params int[] passives) =>
        new(side, slot, 0, skill, passives, StatBlock.From(new Dictionary<BattleStat, double>
        {
            [BattleStat.Life] = life,
            [BattleStat.Attack] = attack,
            [BattleStat.Magic] = magic,
            [BattleStat.Armour] = armour,
            [BattleStat.MagicResist] = armour,
            [BattleStat.PhysicalPenetration] = penetration,
            [BattleStat.MagicPenetration] = penetration,
            [BattleStat.Crit] = crit,
            [BattleStat.Dodge] = dodge,
            [BattleStat.Toughness] = toughness,
            [BattleStat.Speed] = speed,
            [BattleStat.ShieldStrength] = shieldStrength,
        }));

    public static UnitProfile Soldier(int slot, int skill = PlainStrike, double life = 1000, double attack = 100, double magic = 0,
        double armour = 0, double penetration = 0, double crit = 0, double dodge = 0, double toughness = 0, double speed = 100,
        double shieldStrength = 0, params int[] passives) =>
        Unit(BattleSide.Soldiers, slot, skill, life, attack, magic, armour, penetration, crit, dodge, toughness, speed, shieldStrength, passives);

    public static UnitProfile Monster(int slot, int skill = PlainStrike, double life = 1000, double attack = 100, double magic = 0,
        double armour = 0, double penetration = 0, double crit = 0, double dodge = 0, double toughness = 0, double speed = 100,
        double shieldStrength = 0, params int[] passives) =>
        Unit(BattleSide.Monsters, slot, skill, life, attack, magic, armour, penetration, crit, dodge, toughness, speed, shieldStrength, passives);

    /// <summary>Every effect of a fight in playing order, with its round.</summary>
    public static IEnumerable<(int Round, tagSpell_Info Spell, tagEffect_Info Effect)> Effects(BattleRecord record) =>
        from round in record.Rounds
        from spell in round.mSpellEffect
        from effect in spell.mEffectInfo
        select (round.roundNo, spell, effect);

    public static tagEffect_Round EndState(tagSpellEffect_Info round, int side, int slot) =>
        round.mEndEffect.Single(e => e.stype == side && e.speller == slot);

    /// <summary>The frames the server sends for a fight, as bytes.</summary>
    public static byte[] Encode(S2C_Spell_Battle_Info opening, IEnumerable<tagSpellEffect_Info> rounds)
    {
        var bytes = new List<byte>(Frame(opening));
        foreach (var round in rounds)
        {
            bytes.AddRange(Frame(new S2C_Spell_Attack_Info { round = round }));
        }

        return [.. bytes];
    }

    public static byte[] Frame(MsgHead message) => message.Encode(SnLen.MID_MSG_LEN).GetMsg().ToArray();
}
