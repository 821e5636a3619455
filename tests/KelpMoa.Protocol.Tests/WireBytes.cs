using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

internal static class WireBytes
{
    public static byte[] Of(Action<MsgSn> write)
    {
        var sn = new MsgSn(SnLen.SMALL_MSG_LEN);
        write(sn);
        return sn.GetMsg().ToArray();
    }

    public static byte[] Frame(MsgHead msg) => msg.Encode().GetMsg().ToArray();

    public static MsgUsn Reader(params byte[] bytes) => new(new MemoryStream(bytes, 0, bytes.Length, false, true));

    /// <summary>A reader over a frame's body, as the transport hands it to a handler.</summary>
    public static MsgUsn BodyOf(byte[] frame)
    {
        var stream = new MemoryStream(frame, 0, frame.Length, false, true) { Position = MsgHead.HeadSize };
        return new MsgUsn(stream);
    }
}
