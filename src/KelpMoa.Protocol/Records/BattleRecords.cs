using System.Runtime.InteropServices;

namespace KelpMoa.Protocol;

// A battle round is most of what the server sends. Its records write each fixed run of fields into one
// claimed block, and their nested lists by direct calls: no room check per field, no virtual call per record.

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

    private const int Size = 5 * sizeof(int);

    public override void Sn(MsgSn sn) => WriteTo(sn.Block(Size), 0);

    /// <summary>A counted list of buffs in one block.</summary>
    internal static void WriteList(MsgSn sn, List<tagBuff_Info> buffs)
    {
        var items = CollectionsMarshal.AsSpan(buffs);
        var block = sn.Block(sizeof(int) + items.Length * Size);
        block.Int(0, items.Length);
        int at = sizeof(int);
        foreach (var buff in items)
        {
            buff.WriteTo(block, at);
            at += Size;
        }
    }

    private void WriteTo(FieldBlock block, int at)
    {
        block.Int(at, buffID);
        block.Int(at + 4, buffVal);
        block.Int(at + 8, buffWhen);
        block.Int(at + 12, isSelf);
        block.Int(at + 16, target);
    }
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

    public override void Sn(MsgSn sn)
    {
        var block = sn.Block(10 * sizeof(int) + 4);
        block.Int(0, skillID);
        block.Int(4, speller);
        block.Int(8, target);
        block.Int(12, stype);
        block.Int(16, curHp);
        block.Int(20, curHd);
        block.Int(24, hurtVal);
        block.Int(28, hurtArmor);
        block.Int(32, reHurtVal);
        block.Int(36, addHpVal);
        block.Byte(40, isHit);
        block.Byte(41, isShan);
        block.Byte(42, isCrit);
        block.Byte(43, isRefun);
        tagBuff_Info.WriteList(sn, mBuff);
    }
}

/// <summary>One unit's action: its hits or heals in order.</summary>
public sealed class tagSpell_Info : IMsg
{
    public int skillID;
    public int speller;
    public int stype;
    public List<tagEffect_Info> mEffectInfo = [];

    public override void Usn(MsgUsn usn) => usn.Read(ref skillID).Read(ref speller).Read(ref stype).Read(mEffectInfo);

    public override void Sn(MsgSn sn)
    {
        var effects = CollectionsMarshal.AsSpan(mEffectInfo);
        var block = sn.Block(4 * sizeof(int));
        block.Int(0, skillID);
        block.Int(4, speller);
        block.Int(8, stype);
        block.Int(12, effects.Length);
        foreach (var effect in effects)
        {
            effect.Sn(sn);
        }
    }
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

    public override void Sn(MsgSn sn)
    {
        var block = sn.Block(7 * sizeof(int));
        block.Int(0, skillID);
        block.Int(4, speller);
        block.Int(8, stype);
        block.Int(12, curHp);
        block.Int(16, curHd);
        block.Int(20, hurtVal);
        block.Int(24, hurtArmor);
        tagBuff_Info.WriteList(sn, mBuff);
    }

    /// <summary>A counted list of unit states.</summary>
    internal static void WriteList(MsgSn sn, List<tagEffect_Round> states)
    {
        var items = CollectionsMarshal.AsSpan(states);
        sn.Write(items.Length);
        foreach (var state in items)
        {
            state.Sn(sn);
        }
    }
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

    public override void Sn(MsgSn sn)
    {
        var grids = CollectionsMarshal.AsSpan(spellGrids);
        var block = sn.Block((6 + grids.Length) * sizeof(int));
        block.Int(0, roundNo);
        block.Int(4, isWin);
        block.Int(8, isEnd);
        block.Int(12, randNumSoldier);
        block.Int(16, randNumMonster);
        block.Int(20, grids.Length);
        for (int i = 0; i < grids.Length; i++)
        {
            block.Int(24 + i * sizeof(int), grids[i]);
        }

        tagEffect_Round.WriteList(sn, mSkillEffect);
        tagEffect_Round.WriteList(sn, mBuffEffect);
        tagEffect_Round.WriteList(sn, mEndEffect);
        var spells = CollectionsMarshal.AsSpan(mSpellEffect);
        sn.Write(spells.Length);
        foreach (var spell in spells)
        {
            spell.Sn(sn);
        }
    }
}
