namespace KelpMoa.Protocol;

/// <summary>
/// Base of every message: the 8-byte frame header. A message writes the header and then its body;
/// reading covers the body only, because the transport has already consumed the header.
/// </summary>
public abstract class MsgHead(ushort id) : IMsg
{
    public const int HeadSize = 8;

    public ushort msgLen;
    public ushort msgID = id;
    public uint gateID;

    /// <summary>Writes the header with the current length (patched later by <see cref="MsgSn.CalcLen"/>); gate id is always 0.</summary>
    public void WriteHead(MsgSn sn) => sn.Write(msgLen).Write(msgID).Write(0u);

    public sealed override void Sn(MsgSn sn)
    {
        WriteHead(sn);
        WriteBody(sn);
    }

    /// <summary>
    /// Reads the body. A body that breaks off is logged and the message keeps what was read, so a
    /// handler always gets an object to work with.
    /// </summary>
    public sealed override void Usn(MsgUsn usn)
    {
        if (!TryUsn(usn, out string? error))
        {
            ProtocolLog.Error("usn msg " + msgID + " error message = " + error);
        }
    }

    /// <summary>Reads the body like <see cref="Usn"/>, but hands a break-off to the caller instead of logging it.</summary>
    public bool TryUsn(MsgUsn usn, out string? error)
    {
        try
        {
            ReadBody(usn);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Encodes this message as one complete frame, length patched in, into a writer of its own that holds
    /// exactly the frame. It is built in the thread's pooled buffer and copied once, so a frame larger than
    /// <paramref name="capacity"/> costs no growing.
    /// </summary>
    public MsgSn Encode(int capacity = SnLen.SMALL_MSG_LEN)
    {
        using MsgSn scratch = EncodePooled(Math.Max(capacity, SnLen.POOLED_MSG_LEN));
        return MsgSn.CopyOf(scratch);
    }

    /// <summary>
    /// Encodes this message as one complete frame into a pooled writer, which the caller disposes. A pooled
    /// buffer costs the same whatever its size, so the default fits all but the largest battle rounds.
    /// </summary>
    public MsgSn EncodePooled(int capacity = SnLen.POOLED_MSG_LEN)
    {
        var sn = MsgSn.Pooled(capacity);
        Sn(sn);
        sn.CalcLen();
        return sn;
    }

    protected virtual void WriteBody(MsgSn sn)
    {
    }

    protected virtual void ReadBody(MsgUsn usn)
    {
    }
}
