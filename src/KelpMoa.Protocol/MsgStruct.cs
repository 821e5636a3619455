namespace KelpMoa.Protocol;

/// <summary>One received frame: its header values and a reader positioned on the first body byte.</summary>
public sealed class MsgStruct(ushort msgLen, ushort msgID, MsgUsn msgBody)
{
    public readonly ushort msgLen = msgLen;
    public readonly ushort msgID = msgID;
    public readonly MsgUsn msgBody = msgBody;
}
