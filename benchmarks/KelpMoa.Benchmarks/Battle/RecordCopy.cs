/*
 * Rebuilds a finished battle record as a new graph of objects, leaving the source unchanged.
 * Control runs from Of through Copy, which applies State or Round to each list element; Round then
 * descends through spells and effects, and AddBuffs fills the innermost lists. Members are carried
 * over one by one, so any member not named in an initializer or filled by a loop here keeps its
 * default in the copy.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;

namespace KelpMoa.Benchmarks.Battle;

/// <summary>
/// The ceiling of the battle benchmark: building the very records a fight returns, object by object,
/// into lists of the right size, with no rule worked out. No engine that hands back these records can be faster.
/// </summary>
internal static class RecordCopy
{
    public static BattleRecord Of(BattleRecord record)
    {
        // Opening effects have the same element type as a round's end effects, so State serves
        // both.
        var opening = new S2C_Spell_Battle_Info
        {
            soldierEffect = Copy(record.Opening.soldierEffect, State),
            monsterEffect = Copy(record.Opening.monsterEffect, State),
        };
        return new BattleRecord(record.Seed, record.Won, opening, Copy(record.Rounds, Round));
    }

    private static tagSpellEffect_Info Round(tagSpellEffect_Info round)
    {
        var copy = new tagSpellEffect_Info
        {
            roundNo = round.roundNo, isWin = round.isWin, isEnd = round.isEnd,
        };
        // The new object already owns its lists, so they are filled in place; reserving room first
        // keeps Add from regrowing the backing array along the way.
        copy.mSpellEffect.EnsureCapacity(round.mSpellEffect.Count);
        copy.mEndEffect.EnsureCapacity(round.mEndEffect.Count);
        foreach (var spell in round.mSpellEffect)
        {
            var spellCopy = new tagSpell_Info { skillID = spell.skillID, speller = spell.speller, stype = spell.stype };
            spellCopy.mEffectInfo.EnsureCapacity(spell.mEffectInfo.Count);
            foreach (var effect in spell.mEffectInfo)
            {
                var effectCopy = new tagEffect_Info
                {
                    skillID = effect.skillID, speller = effect.speller, target = effect.target, stype = effect.stype,
                    curHp = effect.curHp, curHd = effect.curHd, hurtVal = effect.hurtVal, hurtArmor = effect.hurtArmor,
                    reHurtVal = effect.reHurtVal, addHpVal = effect.addHpVal,
                    isHit = effect.isHit, isShan = effect.isShan, isCrit = effect.isCrit, isRefun = effect.isRefun,
                };
                AddBuffs(effect.mBuff, effectCopy.mBuff);
                spellCopy.mEffectInfo.Add(effectCopy);
            }

            copy.mSpellEffect.Add(spellCopy);
        }

        foreach (var state in round.mEndEffect)
        {
            copy.mEndEffect.Add(State(state));
        }

        return copy;
    }

    private static tagEffect_Round State(tagEffect_Round state)
    {
        var copy = new tagEffect_Round
        {
            skillID = state.skillID, speller = state.speller, stype = state.stype,
            curHp = state.curHp, curHd = state.curHd, hurtVal = state.hurtVal, hurtArmor = state.hurtArmor,
        };
        AddBuffs(state.mBuff, copy.mBuff);
        return copy;
    }

    /// <summary>
    /// Fills the list its caller's new object already holds. Each buff becomes a new object, so the
    /// two lists share no elements; an empty source adds nothing.
    /// </summary>
    private static void AddBuffs(List<tagBuff_Info> from, List<tagBuff_Info> to)
    {
        to.EnsureCapacity(from.Count);
        foreach (var buff in from)
        {
            to.Add(new tagBuff_Info { buffID = buff.buffID, buffVal = buff.buffVal, buffWhen = buff.buffWhen, isSelf = buff.isSelf, target = buff.target });
        }
    }

    /// <summary>
    /// Sizes the list from Count, so 20 items need one backing array of 20 slots and no regrowth.
    /// Order is kept, and an empty source gives a new empty list.
    /// </summary>
    private static List<T> Copy<T>(IReadOnlyList<T> items, Func<T, T> copy)
    {
        var list = new List<T>(items.Count);
        foreach (var item in items)
        {
            list.Add(copy(item));
        }

        return list;
    }
}
