/*
 * Builds the fixed battle round that the codec and split benchmarks encode. Create fills the unit
 * states through UnitState first, then the spells, whose effects carry their own buffs. Nothing is
 * random, so each call yields the same content and runs stay comparable.
 */
using KelpMoa.Protocol;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>A large battle round: 20 actions of 5 hits each, every hit starting or ending two buffs.</summary>
internal static class BattleRoundSample
{
    /// <summary>
    /// 20 spells of 5 effects give 100 effects and 200 buffs. At 88 bytes per effect, two buffs
    /// included, they fill 8,800 of the frame's 10,808 bytes.
    /// </summary>
    public const int Spells = 20;
    public const int EffectsPerSpell = 5;
    public const int BuffsPerEffect = 2;

    public static S2C_Spell_Attack_Info Create()
    {
        var round = new tagSpellEffect_Info { roundNo = 7, isWin = 2, isEnd = 1, randNumSoldier = 3, randNumMonster = 4 };
        round.spellGrids.AddRange(Enumerable.Range(1, 20));
        for (int slot = 1; slot <= 20; slot++)
        {
            // Sides alternate: slot 1 gives 1 % 2 + 1 = 2, slot 2 gives 1.
            round.mEndEffect.Add(UnitState(slot, slot % 2 + 1));
        }

        // Must follow the loop above, since it reads the first five end states. UnitState builds
        // new objects for them, so the three lists share no records.
        round.mSkillEffect.AddRange(round.mEndEffect.Take(5).Select(e => UnitState(e.speller, e.stype)));
        round.mBuffEffect.AddRange(round.mEndEffect.Take(5).Select(e => UnitState(e.speller, e.stype)));
        for (int s = 0; s < Spells; s++)
        {
            var spell = new tagSpell_Info { skillID = 1000 + s, speller = s % 20 + 1, stype = s % 2 + 1 };
            for (int e = 0; e < EffectsPerSpell; e++)
            {
                var effect = new tagEffect_Info
                {
                    skillID = spell.skillID, speller = spell.speller, target = e + 1, stype = spell.stype,
                    curHp = 900 - e * 10, curHd = 50, hurtVal = -120, hurtArmor = -5, reHurtVal = 3, addHpVal = 2,
                    isHit = 1, isShan = (byte)(e % 2), isCrit = 0, isRefun = 0,
                };
                for (int b = 0; b < BuffsPerEffect; b++)
                {
                    effect.mBuff.Add(new tagBuff_Info { buffID = 300 + b, buffVal = 10, buffWhen = b == 0 ? 1 : 3, isSelf = 0, target = e + 1 });
                }

                spell.mEffectInfo.Add(effect);
            }

            round.mSpellEffect.Add(spell);
        }

        return new S2C_Spell_Attack_Info { round = round };
    }

    private static tagEffect_Round UnitState(int slot, int side)
    {
        var state = new tagEffect_Round { skillID = 0, speller = slot, stype = side, curHp = 800, curHd = 40, hurtVal = 0, hurtArmor = 0 };
        state.mBuff.Add(new tagBuff_Info { buffID = 301, buffVal = 10, buffWhen = 1, target = slot });
        return state;
    }
}
