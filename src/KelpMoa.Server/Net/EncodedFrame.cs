using System.Buffers.Binary;
using KelpMoa.Protocol;

namespace KelpMoa.Server.Net;

/// <summary>
/// A frame encoded earlier, sent as those very bytes: as it is, or with the same body under another message
/// id. Only for sending; nothing is ever read into it. A frame that shares pooled bytes with an
/// <paramref name="owner"/> is sent once: it gives its share back as soon as its bytes are written.
/// </summary>
public sealed class EncodedFrame(ReadOnlyMemory<byte> frame, ushort? id = null, EncodedFrame.IOwner? owner = null)
    : MsgHead(id ?? IdOf(frame.Span))
{
    private ReadOnlyMemory<byte> _body = frame[HeadSize..];
    private IOwner? _owner = owner;
    private bool _spent;

    /// <summary>Holds the bytes frames share, and takes them back once every share is given back.</summary>
    public interface IOwner
    {
        void Release();
    }

    /// <summary>The message id in a frame's header.</summary>
    public static ushort IdOf(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadUInt16LittleEndian(frame[sizeof(ushort)..]);

    protected override void WriteBody(MsgSn sn)
    {
        if (_spent)
        {
            // Its bytes may be another fight's by now.
            throw new InvalidOperationException("frame " + msgID + " shared pooled bytes and has been sent already");
        }

        sn.WriteBytes(_body.Span);
        if (_owner is { } shared)
        {
            (_body, _owner, _spent) = (default, null, true);
            shared.Release();
        }
    }
}
