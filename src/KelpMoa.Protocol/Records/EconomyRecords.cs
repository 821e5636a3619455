/*
 * Carries task, ranking and equipment data across the wire. In each record, Usn fills the fields
 * and Sn emits them as one chain of calls that pass no field names, so both chains must list the
 * same fields in the same order. An equipment record nests a list of entries, so changing the
 * entry layout changes the equipment layout too.
 */
namespace KelpMoa.Protocol;

public sealed class tagTaskInfo : IMsg
{
    public int taskid;
    public int targetNum;
    public int isGotAward;

    public override void Usn(MsgUsn usn) => usn.Read(ref taskid).Read(ref targetNum).Read(ref isGotAward);

    public override void Sn(MsgSn sn) => sn.Write(taskid).Write(targetNum).Write(isGotAward);
}

/// <summary>One ranking entry: who, and the furthest stage and layer reached.</summary>
public sealed class tagMaxLayerRankInfo : IMsg
{
    public uint roleID;
    public int headID;
    public string nickName = string.Empty;
    public int maxGateID;
    public int maxLayer;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref roleID).Read(ref headID).Read(ref nickName).Read(ref maxGateID).Read(ref maxLayer);

    public override void Sn(MsgSn sn) =>
        sn.Write(roleID).Write(headID).Write(nickName).Write(maxGateID).Write(maxLayer);
}

/// <summary>One attribute of an equipment piece and its base value.</summary>
public sealed class Equip_Entry : IMsg
{
    public int entryID;
    public int baseAttrVal;

    public override void Usn(MsgUsn usn) => usn.Read(ref entryID).Read(ref baseAttrVal);

    public override void Sn(MsgSn sn) => sn.Write(entryID).Write(baseAttrVal);
}

public sealed class tagEquipInfo : IMsg
{
    public int equipID;
    public int equipLev;
    public List<Equip_Entry> equipEntrys = [];

    /// <summary>
    /// The list goes in without ref, so the read works on this existing instance and cannot replace
    /// it.
    /// </summary>
    public override void Usn(MsgUsn usn) => usn.Read(ref equipID).Read(ref equipLev).Read(equipEntrys);

    public override void Sn(MsgSn sn) => sn.Write(equipID).Write(equipLev).Write(equipEntrys);
}
