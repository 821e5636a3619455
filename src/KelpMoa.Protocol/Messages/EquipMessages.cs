/*
 * Carries the box and equipment traffic: the role's full equipment state, and request and answer
 * pairs for opening a box, wearing a piece and decomposing it. Each class passes its id to
 * MsgHead, and its ReadBody must take the fields in the order WriteBody puts them. The open and
 * wear answers carry a piece after the result code, while the decompose answer carries only two
 * numbers.
 */
namespace KelpMoa.Protocol;

public sealed class S2CD_Response_Role_Equips() : MsgHead(MsgIDDefines.S2CD_RESPONSE_ROLE_EQUIPS_ID)
{
    public uint roleID;
    public int boxLev;
    public int boxExp;
    /// <summary>Unopened boxes.</summary>
    public int boxNum;
    /// <summary>Worn equipment by equipment position.</summary>
    public Dictionary<int, tagEquipInfo> allEquips = [];
    /// <summary>Drawn from the last box and not yet worn or decomposed.</summary>
    public tagEquipInfo curChouEquip = new();

    protected override void ReadBody(MsgUsn usn) =>
        usn.Read(ref roleID).Read(ref boxLev).Read(ref boxExp).Read(ref boxNum).Read(allEquips).Read(ref curChouEquip);

    /// <summary>
    /// boxLev, boxExp and boxNum are neighbouring ints, so swapping two of them here alone would
    /// compile and still mix up their values at the receiver: level 3 with 40 exp would arrive as
    /// level 40 with 3 exp.
    /// </summary>
    protected override void WriteBody(MsgSn sn) =>
        sn.Write(roleID).Write(boxLev).Write(boxExp).Write(boxNum).Write(allEquips).Write(curChouEquip);
}

public sealed class C2S_OPEN_BOX_BY_POINT() : MsgHead(MsgIDDefines.C2S_OPEN_BOX_BY_POINT_ID)
{
    /// <summary>The dice point that opens the box.</summary>
    public int point;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref point);

    protected override void WriteBody(MsgSn sn) => sn.Write(point);
}

public sealed class S2C_OPEN_BOX_BY_POINT() : MsgHead(MsgIDDefines.S2C_OPEN_BOX_BY_POINT_ID)
{
    public int result;
    /// <summary>
    /// Starts as a new record rather than null, because WriteBody writes it whatever result is.
    /// </summary>
    public tagEquipInfo newEquip = new();

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result).Read(ref newEquip);

    protected override void WriteBody(MsgSn sn) => sn.Write(result).Write(newEquip);
}

public sealed class C2S_INSTALL_CUREQUIP() : MsgHead(MsgIDDefines.C2S_INSTALL_CUREQUIP_ID)
{
    public int curEquipID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curEquipID);

    protected override void WriteBody(MsgSn sn) => sn.Write(curEquipID);
}

public sealed class S2C_INSTALL_CUREQUIP() : MsgHead(MsgIDDefines.S2C_INSTALL_CUREQUIP_ID)
{
    public int result;
    /// <summary>The equipment now worn.</summary>
    public tagEquipInfo newcurEquip = new();

    /// <summary>
    /// The equipment is read for any value of result, so the sender may not leave it out.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result).Read(ref newcurEquip);

    protected override void WriteBody(MsgSn sn) => sn.Write(result).Write(newcurEquip);
}

public sealed class C2S_DECOMPOSE_CUREQUIP() : MsgHead(MsgIDDefines.C2S_DECOMPOSE_CUREQUIP_ID)
{
    public int curEquipID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curEquipID);

    protected override void WriteBody(MsgSn sn) => sn.Write(curEquipID);
}

public sealed class S2C_DECOMPOSE_CUREQUIP() : MsgHead(MsgIDDefines.S2C_DECOMPOSE_CUREQUIP_ID)
{
    public int result;
    /// <summary>1 when the box level went up.</summary>
    public int isLiveup;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result).Read(ref isLiveup);

    protected override void WriteBody(MsgSn sn) => sn.Write(result).Write(isLiveup);
}
