namespace KelpMoa.Protocol;

/// <summary>The role's level, currencies, experience, stamina and session times.</summary>
public sealed class Role_Basic_Info : IMsg
{
    public ushort level;
    public int money;
    public int yb;
    public int curExp;
    public int curTiliNum;
    public uint last_loginTime;
    public uint last_logoutTime;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref level).Read(ref money).Read(ref yb).Read(ref curExp).Read(ref curTiliNum)
            .Read(ref last_loginTime).Read(ref last_logoutTime);

    public override void Sn(MsgSn sn) =>
        sn.Write(level).Write(money).Write(yb).Write(curExp).Write(curTiliNum)
            .Write(last_loginTime).Write(last_logoutTime);
}

/// <summary>Per-stage counters: highest layer reached, dice rolls toward the next free die, the current layer's event.</summary>
public sealed class tagMapParam : IMsg
{
    /// <summary><see cref="param1"/>: the current layer's event was reported and paid; the map moves on.</summary>
    public const int LayerEventTaken = 1;

    public int layerRecode;
    public int shakeShaiziNum;

    /// <summary><see cref="LayerEventTaken"/> once the current layer's event has paid, 0 while it is open; cleared when the layer moves on.</summary>
    public int param1;

    /// <summary>The cell kind last reported on the current layer, 0 before any: a resumed map runs its event again.</summary>
    public int param2;

    /// <summary>The slots of that cell's shop already bought on this layer, bit n for the slot at index n: a resumed shop shows them sold.</summary>
    public int param3;

    /// <summary>The exit flag (1 won, 2 lost) of a run whose stage-end gold the server took before the way back to town; 0 while not taken.</summary>
    public int param4;
    public int param5;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref layerRecode).Read(ref shakeShaiziNum)
            .Read(ref param1).Read(ref param2).Read(ref param3).Read(ref param4).Read(ref param5);

    public override void Sn(MsgSn sn) =>
        sn.Write(layerRecode).Write(shakeShaiziNum)
            .Write(param1).Write(param2).Write(param3).Write(param4).Write(param5);
}

/// <summary>One goods row of a shop and how many were bought in this run.</summary>
public sealed class Shop_Goods_Info : IMsg
{
    public int goodsID;
    public int itemID;
    public int buyedNum;

    public override void Usn(MsgUsn usn) => usn.Read(ref goodsID).Read(ref itemID).Read(ref buyedNum);

    public override void Sn(MsgSn sn) => sn.Write(goodsID).Write(itemID).Write(buyedNum);
}

/// <summary>An owned soldier: instance id, soldier table row, level.</summary>
public sealed class tagSoldier_Info : IMsg
{
    public int id;
    public int soldierId;
    public int lev;

    public override void Usn(MsgUsn usn) => usn.Read(ref id).Read(ref soldierId).Read(ref lev);

    public override void Sn(MsgSn sn) => sn.Write(id).Write(soldierId).Write(lev);
}

public sealed class tagSkill_Info : IMsg
{
    public int skillID;
    public int skillLev;

    public override void Usn(MsgUsn usn) => usn.Read(ref skillID).Read(ref skillLev);

    public override void Sn(MsgSn sn) => sn.Write(skillID).Write(skillLev);
}

public sealed class tagArm_Info : IMsg
{
    public int armID;
    public int lev;
    public int freePoint;
    public List<tagSkill_Info> skillTree = [];

    public override void Usn(MsgUsn usn) => usn.Read(ref armID).Read(ref lev).Read(ref freePoint).Read(skillTree);

    public override void Sn(MsgSn sn) => sn.Write(armID).Write(lev).Write(freePoint).Write(skillTree);
}

public sealed class tagHero_First_Attr : IMsg
{
    public int Strength;
    public int Agile;
    public int Intelligence;
    public int Life;
    public int Magic;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref Strength).Read(ref Agile).Read(ref Intelligence).Read(ref Life).Read(ref Magic);

    public override void Sn(MsgSn sn) =>
        sn.Write(Strength).Write(Agile).Write(Intelligence).Write(Life).Write(Magic);
}

public sealed class tagSkill_Bar : IMsg
{
    public int attachSkillID;
    public int mCurCDTime;

    public override void Usn(MsgUsn usn) => usn.Read(ref attachSkillID).Read(ref mCurCDTime);

    public override void Sn(MsgSn sn) => sn.Write(attachSkillID).Write(mCurCDTime);
}
