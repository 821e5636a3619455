namespace KelpMoa.Protocol;

/// <summary>A buff that starts or ends on the unit in slot <see cref="target"/>; buffWhen 3 means it ends.</summary>
public sealed class tagBuff_Info : IMsg
{
    public int buffID;
    public int buffVal;
    public int buffWhen;
    public int isSelf;
    public int target;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref buffID).Read(ref buffVal).Read(ref buffWhen).Read(ref isSelf).Read(ref target);

    public override void Sn(MsgSn sn) =>
        sn.Write(buffID).Write(buffVal).Write(buffWhen).Write(isSelf).Write(target);
}

/// <summary>One hit or heal of one target; curHp and curHd are the authoritative values after it.</summary>
public sealed class tagEffect_Info : IMsg
{
    public int skillID;
    public int speller;
    public int target;
    public int stype;
    public int curHp;
    public int curHd;
    public int hurtVal;
    public int hurtArmor;
    public int reHurtVal;
    public int addHpVal;
    public byte isHit;
    public byte isShan;
    public byte isCrit;
    public byte isRefun;
    public List<tagBuff_Info> mBuff = [];

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref skillID).Read(ref speller).Read(ref target).Read(ref stype)
            .Read(ref curHp).Read(ref curHd).Read(ref hurtVal).Read(ref hurtArmor)
            .Read(ref reHurtVal).Read(ref addHpVal)
            .Read(ref isHit).Read(ref isShan).Read(ref isCrit).Read(ref isRefun)
            .Read(mBuff);

    public override void Sn(MsgSn sn) =>
        sn.Write(skillID).Write(speller).Write(target).Write(stype)
            .Write(curHp).Write(curHd).Write(hurtVal).Write(hurtArmor)
            .Write(reHurtVal).Write(addHpVal)
            .Write(isHit).Write(isShan).Write(isCrit).Write(isRefun)
            .Write(mBuff);
}

/// <summary>One unit's action: its hits or heals in order.</summary>
public sealed class tagSpell_Info : IMsg
{
    public int skillID;
    public int speller;
    public int stype;
    public List<tagEffect_Info> mEffectInfo = [];

    public override void Usn(MsgUsn usn) => usn.Read(ref skillID).Read(ref speller).Read(ref stype).Read(mEffectInfo);

    public override void Sn(MsgSn sn) => sn.Write(skillID).Write(speller).Write(stype).Write(mEffectInfo);
}

/// <summary>A unit's state at one point of the battle; the unit is slot <see cref="speller"/> of side <see cref="stype"/>.</summary>
public sealed class tagEffect_Round : IMsg
{
    public int skillID;
    public int speller;
    public int stype;
    public int curHp;
    public int curHd;
    public int hurtVal;
    public int hurtArmor;
    public List<tagBuff_Info> mBuff = [];

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref skillID).Read(ref speller).Read(ref stype).Read(ref curHp).Read(ref curHd)
            .Read(ref hurtVal).Read(ref hurtArmor).Read(mBuff);

    public override void Sn(MsgSn sn) =>
        sn.Write(skillID).Write(speller).Write(stype).Write(curHp).Write(curHd)
            .Write(hurtVal).Write(hurtArmor).Write(mBuff);
}

/// <summary>One battle round, as message 261 carries it and as the client stores it.</summary>
public sealed class tagSpellEffect_Info : IMsg
{
    public int roundNo;
    public int isWin;
    public int isEnd;
    public int randNumSoldier;
    public int randNumMonster;
    public List<int> spellGrids = [];
    public List<tagEffect_Round> mSkillEffect = [];
    public List<tagEffect_Round> mBuffEffect = [];
    public List<tagEffect_Round> mEndEffect = [];
    public List<tagSpell_Info> mSpellEffect = [];

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref roundNo).Read(ref isWin).Read(ref isEnd).Read(ref randNumSoldier).Read(ref randNumMonster)
            .Read(spellGrids).Read(mSkillEffect).Read(mBuffEffect).Read(mEndEffect).Read(mSpellEffect);

    public override void Sn(MsgSn sn) =>
        sn.Write(roundNo).Write(isWin).Write(isEnd).Write(randNumSoldier).Write(randNumMonster)
            .Write(spellGrids).Write(mSkillEffect).Write(mBuffEffect).Write(mEndEffect).Write(mSpellEffect);
}
