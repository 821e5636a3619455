/*
 * Builds battle messages from plain values, filling omitted lists with empty ones; nothing is
 * calculated or checked, so a test must keep hit points and damage consistent itself.
 */
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>Hand-written battle records for playback cases a person can check by eye.</summary>
public static class Rounds
{
    public const int Soldier = 1, Monster = 2;

    /// <summary>
    /// The outcome counts only in the last round: isWin is 2 for a win, 1 for a loss and 0 before
    /// the end, whatever won says.
    /// </summary>
    public static tagSpellEffect_Info Round(int roundNo, IEnumerable<tagSpell_Info> spells, IEnumerable<tagEffect_Round>? end = null, bool last = false, bool won = true) =>
        new()
        {
            roundNo = roundNo,
            isEnd = last ? 1 : 0,
            isWin = last && won ? 2 : last ? 1 : 0,
            mSpellEffect = [.. spells],
            mEndEffect = [.. end ?? []],
        };

    public static tagSpell_Info Spell(int side, int speller, params tagEffect_Info[] effects) =>
        new() { stype = side, speller = speller, mEffectInfo = [.. effects] };

    /// <summary>
    /// curHp is what remains after the hit and hurtVal is the signed change, so a loss of 10 from
    /// 100 is Hit(2, 90, -10).
    /// </summary>
    public static tagEffect_Info Hit(int target, int curHp, int hurtVal, int skillID = 0, int curHd = 0, byte isShan = 0, params tagBuff_Info[] buffs) =>
        new() { target = target, curHp = curHp, hurtVal = hurtVal, skillID = skillID, curHd = curHd, isShan = isShan, mBuff = [.. buffs] };

    public static tagBuff_Info Buff(int buffID, int target, bool ends = false) => new() { buffID = buffID, target = target, buffWhen = ends ? 3 : 1 };

    public static tagEffect_Round State(int side, int slot, int curHp, int curHd = 0, params tagBuff_Info[] buffs) =>
        new() { stype = side, speller = slot, curHp = curHp, curHd = curHd, mBuff = [.. buffs] };
}
