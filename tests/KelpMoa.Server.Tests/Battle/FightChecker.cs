/*
 * Replays a fight from its messages alone, keeping its own life, shield and buffs for each unit.
 * Run fills the units from the opening, plays the rounds in order and then holds the declared
 * result against who is still standing. PlayRound checks who may act, hands each effect to Apply
 * and settles the round's end records. Each value sent is compared with the tracked one plus the
 * change sent, and then becomes the new tracked value, so the checks must run in message order. An
 * instance serves one fight, which is why Check makes a new one.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>
/// Plays a fight's records the way the battle screen reads them and checks that they tell one
/// consistent story: every value after an effect follows from the one before and the changes sent,
/// the dead stay dead, each living unit acts at most once a round, and the end is marked once.
/// </summary>
public sealed class FightChecker(BattleContent content)
{
    /// <summary>
    /// Both sides number their slots from 1 to 20, so the slot alone would not tell units apart.
    /// </summary>
    private readonly Dictionary<(int Side, int Slot), Unit> _units = [];

    public static void Check(BattleContent content, S2C_Spell_Battle_Info opening, IReadOnlyList<tagSpellEffect_Info> rounds) =>
        new FightChecker(content).Run(opening, rounds);

    private void Run(S2C_Spell_Battle_Info opening, IReadOnlyList<tagSpellEffect_Info> rounds)
    {
        Assert.All(opening.soldierEffect, e => Assert.Equal(BattleSide.Soldiers, e.stype));
        Assert.All(opening.monsterEffect, e => Assert.Equal(BattleSide.Monsters, e.stype));
        foreach (var entry in opening.soldierEffect.Concat(opening.monsterEffect))
        {
            Assert.InRange(entry.speller, 1, 20);
            Assert.True(entry.curHp > 0);
            // TryAdd fails the check when a side and slot appear twice. The plan may be null here;
            // it is only required once the unit acts.
            Assert.True(_units.TryAdd((entry.stype, entry.speller), new Unit(entry.curHp, entry.curHd, content.Plan(entry.skillID))));
        }

        Assert.NotEmpty(rounds);
        for (int index = 0; index < rounds.Count; index++)
        {
            var round = rounds[index];
            bool last = index == rounds.Count - 1;
            // Rounds count from 1 without gaps, only the last one has the end mark, and earlier
            // ones must leave the result at 0.
            Assert.Equal(index + 1, round.roundNo);
            Assert.Equal(last ? 1 : 0, round.isEnd);
            if (!last)
            {
                Assert.Equal(0, round.isWin);
            }

            PlayRound(round);
        }

        var final = rounds[^1];
        bool monstersStand = _units.Any(u => u.Key.Side == BattleSide.Monsters && u.Value.Alive);
        bool soldiersStand = _units.Any(u => u.Key.Side == BattleSide.Soldiers && u.Value.Alive);
        // A win needs every monster down. A loss needs every soldier down or the full number of
        // rounds, so a fight that stops early with both sides standing fails either way.
        if (final.isWin == BattleEngine.WonCode)
        {
            Assert.False(monstersStand, "a won fight leaves no monster standing");
        }
        else
        {
            Assert.Equal(BattleEngine.LostCode, final.isWin);
            Assert.True(!soldiersStand || rounds.Count == content.Rules.MaxRounds, "a lost fight ends with no soldier or at the round limit");
        }
    }

    private void PlayRound(tagSpellEffect_Info round)
    {
        var acted = new HashSet<(int, int)>();
        foreach (var spell in round.mSpellEffect)
        {
            // Life is tracked effect by effect, so a unit killed earlier in this same round is
            // already dead here and may not act.
            var actor = _units[(spell.stype, spell.speller)];
            Assert.True(actor.Alive, "a dead unit acts in round " + round.roundNo);
            Assert.True(acted.Add((spell.stype, spell.speller)), "a unit acts twice in round " + round.roundNo);
            Assert.NotNull(actor.Plan);
            Assert.Equal(actor.Plan!.SkillId, spell.skillID);
            foreach (var effect in spell.mEffectInfo)
            {
                Apply(actor, spell, effect);
            }
        }

        // Taken after the last action, so units that fell this round are left out. The sets must
        // match, and the count also catches a unit listed twice, which a set would hide.
        var living = _units.Where(u => u.Value.Alive).Select(u => u.Key).ToHashSet();
        Assert.Equal(living, round.mEndEffect.Select(e => (e.stype, e.speller)).ToHashSet());
        Assert.Equal(living.Count, round.mEndEffect.Count);
        foreach (var end in round.mEndEffect)
        {
            var unit = _units[(end.stype, end.speller)];
            // The round's own change, such as poison, comes on top of the actions: 59 life with a
            // change of -3 must give 56. The shield has no change of its own at this point.
            Assert.Equal(unit.Hp + end.hurtVal, end.curHp);
            Assert.True(end.curHp > 0, "nobody dies at a round's end");
            Assert.Equal(unit.Shield, end.curHd);
            unit.Hp = end.curHp;
            unit.Shield = end.curHd;
            ApplyBuffs(unit, end.mBuff, end.speller);
        }
    }

    private void Apply(Unit actor, tagSpell_Info spell, tagEffect_Info effect)
    {
        bool cast = actor.Plan!.Mode == ActMode.Cast;
        // The effect gives only a slot for its target; the side follows from the actor's mode. A
        // cast goes to the actor's own side, anything else to the opposite one.
        int targetSide = cast ? spell.stype : BattleSide.Opposite(spell.stype);
        var target = _units[(targetSide, effect.target)];
        Assert.True(target.Alive, "a dead unit is targeted");
        Assert.Equal(spell.speller, effect.speller);
        Assert.Equal(spell.stype, effect.stype);

        // A shield of 180 and 1000 life with changes of -180 and -70 must be sent as 0 and 930.
        Assert.Equal(target.Hp + effect.hurtVal, effect.curHp);
        Assert.Equal(target.Shield + effect.hurtArmor, effect.curHd);
        Assert.True(effect.curHd >= 0 && effect.curHp >= 0);
        if (cast)
        {
            Assert.True(effect.hurtVal >= 0 && effect.hurtArmor >= 0, "a cast never hurts");
            Assert.Equal(0, effect.reHurtVal + effect.addHpVal + effect.isShan);
        }
        else
        {
            Assert.True(effect.hurtVal <= 0 && effect.hurtArmor <= 0, "a strike never heals");
            // A strike that takes both shield and life must have used up the whole shield. Against
            // a shield of 180, -180 with -70 passes, and so does -100 with 0, but -100 with -70
            // fails.
            Assert.True(effect.hurtArmor == 0 || -effect.hurtArmor == target.Shield || effect.hurtVal == 0,
                "hit points only fall once the shield is gone");
        }

        if (effect.isShan != 0)
        {
            // The values are joined with a bitwise or, which is 0 only when each of them is 0. In
            // a sum, a negative and a positive value could cancel out.
            Assert.Equal(0, effect.hurtVal | effect.hurtArmor | effect.reHurtVal | effect.addHpVal | effect.isCrit);
            Assert.Empty(effect.mBuff);
        }

        if (effect.reHurtVal != 0)
        {
            Assert.Equal(ActMode.Melee, actor.Plan.Mode);
        }

        target.Hp = effect.curHp;
        target.Shield = effect.curHd;
        ApplyBuffs(target, effect.mBuff, effect.target);
        Assert.True(effect.addHpVal >= 0 && effect.reHurtVal >= 0);
        // The healing goes in before the reflected damage, and the order matters because life
        // stops at 0. An actor with 5 life and no shield who gains 10 and takes 15 is dead; the
        // other way round he would end at 10.
        actor.Hp += effect.addHpVal;
        actor.TakeDamage(effect.reHurtVal);
    }

    /// <summary>
    /// An end must match a buff the unit has. Any other change adds it, and adding one that is
    /// already there is accepted, so a renewed buff passes.
    /// </summary>
    private static void ApplyBuffs(Unit unit, List<tagBuff_Info> changes, int slot)
    {
        foreach (var change in changes)
        {
            Assert.Equal(slot, change.target);
            if (change.buffWhen == BuffChange.Ends)
            {
                Assert.True(unit.Buffs.Remove(change.buffID), "buff " + change.buffID + " ends on a unit without it");
            }
            else
            {
                unit.Buffs.Add(change.buffID);
            }
        }
    }

    private sealed class Unit(int hp, int shield, SkillPlan? plan)
    {
        public int Hp { get; set; } = hp;
        public int Shield { get; set; } = shield;
        public SkillPlan? Plan { get; } = plan;
        public HashSet<int> Buffs { get; } = [];
        public bool Alive => Hp > 0;

        /// <summary>
        /// Reflected damage meets the shield first and only the rest reaches life, which stops at
        /// 0. With a shield of 10 and 20 life, 15 damage leaves 0 and 15.
        /// </summary>
        public void TakeDamage(int amount)
        {
            int absorbed = Math.Min(Shield, amount);
            Shield -= absorbed;
            Hp = Math.Max(0, Hp - (amount - absorbed));
        }
    }
}
