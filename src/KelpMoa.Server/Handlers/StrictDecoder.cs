using KelpMoa.Protocol;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Decodes a request body and accepts it only when it is exactly the encoding of what was read:
/// a body that breaks off, carries trailing bytes or repeats a map key does not survive the round trip.
/// </summary>
public static class StrictDecoder
{
    public static T Decode<T>(ushort msgId, byte[] body) where T : MsgHead, new()
    {
        var message = new T();
        // The break-off goes into the session's close reason, which the server's log carries, not to the protocol's own sink.
        if (!message.TryUsn(new MsgUsn(body), out string? error))
        {
            throw new FrameException("body of message " + msgId + " (" + body.Length + " bytes) does not decode: " + error);
        }

        using var encoded = message.EncodePooled(body.Length + MsgHead.HeadSize);
        if (!encoded.Written[MsgHead.HeadSize..].SequenceEqual(body))
        {
            throw new FrameException("body of message " + msgId + " (" + body.Length + " bytes) does not decode");
        }

        return message;
    }
}
