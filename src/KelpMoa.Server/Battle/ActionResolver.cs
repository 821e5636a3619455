/*
 * Changes the two combatants at once and returns the record that BattleEngine adds to the round.
 * Strike and Cast both open their record with NewEffect and close it with WithState, which has to
 * come last because it reads the target's hp and shield. Their buffs on the target are noted in
 * the effect itself, while StartBuffLater and Reflect leave notes with the unit until its end
 * state is written. The order of the random rolls is part of what a seed yields, so moving one
 * changes the fight.
 */
using KelpMoa.Protocol;

namespace KelpMoa.Server.Battle;

/// <summary>
/// Works out one effect of an action: a strike on an enemy (dodge, crit, damage through defence and
/// shield, lifesteal, reflection, buffs) or a cast on an ally (heal, or a shield when nobody is hurt).
/// Every record it writes carries the target's state after the effect; the records are the round's own.
/// </summary>
internal sealed class ActionResolver(BattleContent content, BattleRandom random, RoundRecords records)
{
    private BattleRules Rules => content.Rules;

    public tagEffect_Info Strike(Combatant actor, Combatant target, SkillPlan plan)
    {
        var effect = NewEffect(actor, target, plan);
        // A dodge ends the strike here, before any other roll, damage, buff, lifesteal or
        // reflection.
        if (random.Chance(Math.Min(Rules.DodgeCap, target.Stat(BattleStat.Dodge))))
        {
            effect.isShan = 1;
            return WithState(effect, target);
        }

        effect.isHit = 1;
        double damage = RawDamage(actor, target, plan);
        // With a ToughnessWeight of 50, 20 points of toughness take 10 off the chance.
        double critChance = actor.Stat(BattleStat.Crit) + plan.Tuning.CritBonus
            - target.Stat(BattleStat.Toughness) * Rules.ToughnessWeight / 100;
        if (random.Chance(Math.Min(Rules.CritCap, critChance)))
        {
            effect.isCrit = 1;
            damage *= Rules.CritDamage / 100.0;
        }

        // Passives roll separately and multiply: two extras of 50 % that both land give 2.25 times
        // the damage.
        foreach (var passive in actor.Passives)
        {
            if (passive.ExtraChance > 0 && random.Chance(passive.ExtraChance))
            {
                damage *= 1 + passive.ExtraDamage / 100.0;
            }
        }

        damage *= Math.Max(0, 1 + target.DamageTaken / 100.0);
        // The minimum applies after every multiplier, so a hit reduced to 0 still deals MinDamage.
        int amount = Math.Max(Rules.MinDamage, Round(damage));

        // Read before the damage, so the shield buff ends only on the hit that breaks the shield.
        bool hadShield = target.Shield > 0;
        var (absorbed, lost) = target.TakeDamage(amount);
        effect.hurtArmor = -absorbed;
        // Losses are written as negative numbers; Cast writes its gains to the same fields as
        // positive ones.
        effect.hurtVal = -lost;
        if (hadShield && target.Shield == 0 && target.EndBuff(Rules.ShieldBuff, self: false) is { } shieldGone)
        {
            effect.mBuff.Add(records.Buff(shieldGone));
        }

        if (target.Alive)
        {
            StartBuff(target, plan.Tuning.TargetBuff, effect.mBuff);
            foreach (var passive in actor.Passives)
            {
                StartBuff(target, passive.HitBuff, effect.mBuff);
            }
        }

        // Damage the shield absorbed counts too: 30 absorbed and 50 lost at 10 % lifesteal heal 8.
        int dealt = absorbed + lost;
        effect.addHpVal = actor.Heal(Percent(dealt, actor.Lifesteal), OverhealCeiling(actor));
        if (plan.Mode == ActMode.Melee)
        {
            Reflect(actor, effect, Percent(dealt, target.ReflectMelee));
        }

        return WithState(effect, target);
    }

    public tagEffect_Info Cast(Combatant actor, Combatant target, SkillPlan plan)
    {
        var effect = NewEffect(actor, target, plan);
        effect.isHit = 1;
        double heal = actor.Stat(plan.Tuning.Stat) * plan.Tuning.Power / 100 * (1 + actor.Stat(BattleStat.Healing) / 100);
        // Any missing hp selects the heal, and healing beyond the ceiling does not turn into
        // shield.
        if (target.Hp < target.MaxHp)
        {
            effect.hurtVal = target.Heal(Round(heal), OverhealCeiling(target));
        }
        else
        {
            double shield = heal * Rules.ShieldShare / 100 * (1 + actor.Stat(BattleStat.ShieldStrength) / 100);
            effect.hurtArmor = target.AddShield(Round(shield), Percent(target.MaxHp, Rules.ShieldCap));
            // A shield topped up while its buff is running leaves that buff as it is.
            if (target.Shield > 0 && !target.HasBuff(Rules.ShieldBuff))
            {
                StartBuff(target, Rules.ShieldBuff, effect.mBuff, self: target == actor);
            }
        }

        StartBuff(target, plan.Tuning.TargetBuff, effect.mBuff, self: target == actor);
        return WithState(effect, target);
    }

    /// <summary>Starts a buff whose record waits for the round's end (the actor's own buffs, opening buffs).</summary>
    public void StartBuffLater(Combatant unit, int buffId, int value = 0, bool self = true)
    {
        if (content.Buff(buffId) is { } row)
        {
            unit.Remember(unit.AddBuff(new ActiveBuff(row, ActiveBuff.DefaultValue(row, value)), self));
        }
    }

    private void StartBuff(Combatant unit, int buffId, List<tagBuff_Info> notes, bool self = false)
    {
        if (content.Buff(buffId) is { } row)
        {
            notes.Add(records.Buff(unit.AddBuff(new ActiveBuff(row, ActiveBuff.DefaultValue(row)), self)));
        }
    }

    private void Reflect(Combatant actor, tagEffect_Info effect, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        bool hadShield = actor.Shield > 0;
        actor.TakeDamage(amount);
        effect.reHurtVal = amount;
        effect.isRefun = 1;
        // Remembered on the actor because the effect's own buff list belongs to the target.
        if (hadShield && actor.Shield == 0 && actor.Alive && actor.EndBuff(Rules.ShieldBuff, self: true) is { } shieldGone)
        {
            actor.Remember(shieldGone);
        }
    }

    private double RawDamage(Combatant actor, Combatant target, SkillPlan plan)
    {
        bool physical = plan.Tuning.Stat == BattleStat.Attack;
        // Penetration is subtracted first and the rest floored at 0 below, so surplus penetration
        // adds no damage. A remaining defence equal to DefenceScale halves the strike.
        double defence = target.Stat(physical ? BattleStat.Armour : BattleStat.MagicResist)
            - actor.Stat(physical ? BattleStat.PhysicalPenetration : BattleStat.MagicPenetration);
        double strength = actor.Stat(plan.Tuning.Stat) * plan.Tuning.Power / 100 * Rules.DamageShare / 100;
        return strength * Rules.DefenceScale / (Rules.DefenceScale + Math.Max(0, defence));
    }

    /// <summary>
    /// A cap of 120 lets a unit of 1000 MaxHp reach 1200; a cap under 100 still allows full hp.
    /// </summary>
    private int OverhealCeiling(Combatant unit) => Math.Max(unit.MaxHp, Percent(unit.MaxHp, Rules.OverhealCap));

    private tagEffect_Info NewEffect(Combatant actor, Combatant target, SkillPlan plan) =>
        records.Effect(plan.SkillId, actor.Slot, target.Slot, actor.Side);

    private static tagEffect_Info WithState(tagEffect_Info effect, Combatant target)
    {
        effect.curHp = target.Hp;
        effect.curHd = target.Shield;
        return effect;
    }

    public static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Multiplies in double, so a large amount cannot overflow int; 10 % of 25 is 2.5 and gives 2.
    /// </summary>
    public static int Percent(int amount, int percent) => Round(amount * (double)percent / 100);
}
