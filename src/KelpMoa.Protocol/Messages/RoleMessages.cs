/*
 * Carries a role's state from server to client: basic details, map progress, arms, hero, soldiers
 * and money. A message's id goes to MsgHead, and its body is a fixed sequence of fields that
 * reading and writing must walk in the same order. The three map messages share one sequence
 * through RoleMapLayout, which also holds their common fields; a derived class supplies only its
 * id and its first field. A change to that base therefore alters all three at once.
 */
namespace KelpMoa.Protocol;

public sealed class S2C_Role_Datail_Info() : MsgHead(MsgIDDefines.S2C_ROLE_DATAIL_INFO_ID)
{
    public ushort userID;
    public ushort sex;
    public ushort headID;
    public ushort vipLev;
    public uint roleID;
    public string nickName = string.Empty;
    public Role_Basic_Info basicInfo = new();
    public List<ushort> bootInfos = [];

    /// <summary>
    /// The field's type picks the Read overload, so changing userID from ushort to int, for
    /// example, can change the body's layout as well as the class.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) =>
        usn.Read(ref userID).Read(ref sex).Read(ref headID).Read(ref vipLev).Read(ref roleID)
            .Read(ref nickName).Read(ref basicInfo).Read(bootInfos);

    protected override void WriteBody(MsgSn sn) =>
        sn.Write(userID).Write(sex).Write(headID).Write(vipLev).Write(roleID)
            .Write(nickName).Write(basicInfo).Write(bootInfos);
}

/// <summary>
/// The layout shared by 253, 289 and 290. Only the name and meaning of the first field differ, so each
/// message names it and hands it to this base by reference.
/// </summary>
public abstract class RoleMapLayout(ushort id) : MsgHead(id)
{
    public int curGateID;
    /// <summary>Index of the current layer within the stage, counted from 0.</summary>
    public int curCengInd;
    public int shiqi;
    public int curYaokongNum;
    public List<int> layerIDs = [];
    public tagMapParam externParam = new();
    public List<Shop_Goods_Info> shopGoods = [];

    /// <summary>
    /// A ref property, so ReadBody can store straight into the derived class's own field; a plain
    /// int property could not be passed as ref.
    /// </summary>
    protected abstract ref int LeadingField { get; }

    /// <summary>
    /// Sealed, so a derived message cannot add fields or reorder them. If the body starts with 0,
    /// S2CD_Response_Enter_Gate gets result 0, while the other two get gateRecode 0.
    /// </summary>
    protected sealed override void ReadBody(MsgUsn usn) =>
        usn.Read(ref LeadingField).Read(ref curGateID).Read(ref curCengInd).Read(ref shiqi).Read(ref curYaokongNum)
            .Read(layerIDs).Read(ref externParam).Read(shopGoods);

    /// <summary>
    /// The frame length is a ushort that counts the header too, so header, layers and shop goods
    /// together must stay within 65535 bytes.
    /// </summary>
    protected sealed override void WriteBody(MsgSn sn) =>
        sn.Write(LeadingField).Write(curGateID).Write(curCengInd).Write(shiqi).Write(curYaokongNum)
            .Write(layerIDs).Write(externParam).Write(shopGoods);
}

public sealed class S2C_Role_Map_Info() : RoleMapLayout(MsgIDDefines.S2C_ROLE_MAP_INFO_ID)
{
    /// <summary>The role's recorded stage.</summary>
    public int gateRecode;

    protected override ref int LeadingField => ref gateRecode;
}

public sealed class S2CD_Update_Role_Map_Info() : RoleMapLayout(MsgIDDefines.S2CD_UPDATE_ROLE_MAP_INFO_ID)
{
    /// <summary>The role's recorded stage.</summary>
    public int gateRecode;

    protected override ref int LeadingField => ref gateRecode;
}

public sealed class S2CD_Response_Enter_Gate() : RoleMapLayout(MsgIDDefines.S2CD_RESPONSE_ENTER_GATE_ID)
{
    /// <summary>0 grants entry to the stage; any other value refuses it.</summary>
    public int result;

    /// <summary>
    /// The stage and map fields follow even when entry is refused, since the shared WriteBody does
    /// not look at this value.
    /// </summary>
    protected override ref int LeadingField => ref result;
}

public sealed class S2CD_Role_Arm_Infos() : MsgHead(MsgIDDefines.S2CD_ROLE_ARM_INFOS_ID)
{
    public List<tagArm_Info> armInfos = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(armInfos);

    protected override void WriteBody(MsgSn sn) => sn.Write(armInfos);
}

public sealed class S2CD_Role_Hero_Infos() : MsgHead(MsgIDDefines.S2CD_ROLE_HERO_INFOS_ID)
{
    public tagHero_First_Attr firstAttr = new();
    public int armID;
    public int lev;
    public int exp;
    public int freePoint;
    public int curHp;
    public int curMagic;
    public Dictionary<int, tagSkill_Bar> skillBars = [];

    protected override void ReadBody(MsgUsn usn) =>
        usn.Read(ref firstAttr).Read(ref armID).Read(ref lev).Read(ref exp).Read(ref freePoint)
            .Read(ref curHp).Read(ref curMagic).Read(skillBars);

    protected override void WriteBody(MsgSn sn) =>
        sn.Write(firstAttr).Write(armID).Write(lev).Write(exp).Write(freePoint)
            .Write(curHp).Write(curMagic).Write(skillBars);
}

public sealed class S2CD_Role_Soldier_Infos() : MsgHead(MsgIDDefines.S2CD_ROLE_SOLDIER_INFOS_ID)
{
    public int curCanShangzhenNum;
    public List<tagSoldier_Info> soldierInfos = [];
    /// <summary>Formation: slot number → soldier instance id.</summary>
    public Dictionary<int, int> soldierSet = [];

    /// <summary>
    /// The soldier list sits between the count and the formation; C2S_Update_Soldier_Set has the
    /// same two outer fields without the list.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curCanShangzhenNum).Read(soldierInfos).Read(soldierSet);

    protected override void WriteBody(MsgSn sn) => sn.Write(curCanShangzhenNum).Write(soldierInfos).Write(soldierSet);
}

public sealed class S2CD_Update_Money() : MsgHead(MsgIDDefines.S2CD_UPDATE_MONEY_ID)
{
    public int money;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref money);

    protected override void WriteBody(MsgSn sn) => sn.Write(money);
}
