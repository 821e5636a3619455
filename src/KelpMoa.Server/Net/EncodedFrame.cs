using System.Buffers.Binary;
using KelpMoa.Protocol;

namespace KelpMoa.Server.Net;

/// <summary>
/// A frame encoded earlier, sent as those very bytes: as it is, or with the same body under another message
/// id. Only for sending; nothing is ever read into it.
/// </summary>
public sealed class EncodedFrame : MsgHead
{
    private readonly ReadOnlyMemory<byte> _body;

    public EncodedFrame(ReadOnlyMemory<byte> frame, ushort? id = null)
        : base(id ?? IdOf(frame.Span))
    {
        _body = frame[HeadSize..];
    }

    /// <summary>The message id in a frame's header.</summary>
    public static ushort IdOf(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadUInt16LittleEndian(frame[sizeof(ushort)..]);

    protected override void WriteBody(MsgSn sn) => sn.WriteBytes(_body.Span);
}
