using KelpMoa.Protocol;

namespace KelpMoa.Server.Battle;

/// <summary>
/// The records of the round being played, kept by the thread and filled again round after round. Each round
/// is encoded into the fight's frames as soon as it ends, so no record outlives its round and playing a
/// fight builds none.
/// </summary>
internal sealed class RoundRecords
{
    private readonly List<tagSpell_Info> _spells = [];
    private readonly List<tagEffect_Info> _effects = [];
    private readonly List<tagEffect_Round> _states = [];
    private readonly List<tagBuff_Info> _buffs = [];
    private int _spellsUsed;
    private int _effectsUsed;
    private int _statesUsed;
    private int _buffsUsed;

    public S2C_Spell_Battle_Info Opening { get; } = new();

    /// <summary>The message of the round being played.</summary>
    public S2C_Spell_Attack_Info Attack { get; } = new();

    public tagSpellEffect_Info Round => Attack.round;

    /// <summary>An empty opening; every record handed out before is given up.</summary>
    public S2C_Spell_Battle_Info BeginOpening()
    {
        GiveUpAll();
        Opening.soldierEffect.Clear();
        Opening.monsterEffect.Clear();
        return Opening;
    }

    /// <summary>An empty round numbered <paramref name="roundNo"/>; every record handed out before is given up.</summary>
    public tagSpellEffect_Info BeginRound(int roundNo)
    {
        GiveUpAll();
        var round = Round;
        (round.roundNo, round.isWin, round.isEnd, round.randNumSoldier, round.randNumMonster) = (roundNo, 0, 0, 0, 0);
        round.spellGrids.Clear();
        round.mSkillEffect.Clear();
        round.mBuffEffect.Clear();
        round.mEndEffect.Clear();
        round.mSpellEffect.Clear();
        return round;
    }

    public tagSpell_Info Spell(int skillId, int speller, int side)
    {
        var spell = Take(_spells, ref _spellsUsed);
        (spell.skillID, spell.speller, spell.stype) = (skillId, speller, side);
        spell.mEffectInfo.Clear();
        return spell;
    }

    /// <summary>An effect with nothing worked out yet: no hit, no change, no buff.</summary>
    public tagEffect_Info Effect(int skillId, int speller, int target, int side)
    {
        var effect = Take(_effects, ref _effectsUsed);
        (effect.skillID, effect.speller, effect.target, effect.stype) = (skillId, speller, target, side);
        (effect.curHp, effect.curHd, effect.hurtVal, effect.hurtArmor, effect.reHurtVal, effect.addHpVal) = (0, 0, 0, 0, 0, 0);
        (effect.isHit, effect.isShan, effect.isCrit, effect.isRefun) = (0, 0, 0, 0);
        effect.mBuff.Clear();
        return effect;
    }

    /// <summary>A unit's state with no change and no buff.</summary>
    public tagEffect_Round State(Combatant unit)
    {
        var state = Take(_states, ref _statesUsed);
        (state.skillID, state.speller, state.stype) = (unit.Profile.SkillId, unit.Slot, unit.Side);
        (state.curHp, state.curHd, state.hurtVal, state.hurtArmor) = (unit.Hp, unit.Shield, 0, 0);
        state.mBuff.Clear();
        return state;
    }

    public tagBuff_Info Buff(BuffNote note)
    {
        var buff = Take(_buffs, ref _buffsUsed);
        (buff.buffID, buff.buffVal, buff.buffWhen, buff.isSelf, buff.target) = (note.BuffId, note.Value, note.When, note.Self ? 1 : 0, note.Target);
        return buff;
    }

    private void GiveUpAll() => (_spellsUsed, _effectsUsed, _statesUsed, _buffsUsed) = (0, 0, 0, 0);

    private static T Take<T>(List<T> kept, ref int used)
        where T : new()
    {
        if (used == kept.Count)
        {
            kept.Add(new T());
        }

        return kept[used++];
    }
}
