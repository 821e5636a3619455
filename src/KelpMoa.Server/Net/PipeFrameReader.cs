using System.Buffers;
using System.Buffers.Binary;
using KelpMoa.Protocol;

namespace KelpMoa.Server.Net;

/// <summary>
/// Cuts frames off a pipe's received bytes (u16 total length, u16 message id, u32 gate id, body)
/// without copying anything but the bodies.
/// </summary>
public static class PipeFrameReader
{
    public const int HeaderSize = MsgHead.HeadSize;

    /// <summary>
    /// Takes one whole frame off the front of <paramref name="buffer"/>, or returns false when more bytes
    /// are needed. A length below the header size or above <paramref name="maxFrameLength"/> throws.
    /// </summary>
    public static bool TryTake(ref ReadOnlySequence<byte> buffer, int maxFrameLength, out ushort msgId, out byte[] body)
    {
        msgId = 0;
        body = [];
        if (!TrySlice(ref buffer, maxFrameLength, out var frame))
        {
            return false;
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        frame.Slice(0, HeaderSize).CopyTo(header);
        msgId = BinaryPrimitives.ReadUInt16LittleEndian(header[2..]);
        body = frame.Slice(HeaderSize).ToArray();
        return true;
    }

    /// <summary>Like <see cref="TryTake"/>, but hands out the whole frame, header included, without copying.</summary>
    public static bool TrySlice(ref ReadOnlySequence<byte> buffer, int maxFrameLength, out ReadOnlySequence<byte> frame)
    {
        frame = default;
        if (buffer.Length < HeaderSize)
        {
            return false;
        }

        Span<byte> header = stackalloc byte[2];
        buffer.Slice(0, 2).CopyTo(header);
        ushort length = BinaryPrimitives.ReadUInt16LittleEndian(header);
        if (length < HeaderSize)
        {
            throw new FrameException("frame length " + length + " is shorter than the header");
        }

        if (length > maxFrameLength)
        {
            throw new FrameException("frame length " + length + " exceeds the limit of " + maxFrameLength);
        }

        if (buffer.Length < length)
        {
            return false;
        }

        frame = buffer.Slice(0, length);
        buffer = buffer.Slice(length);
        return true;
    }
}
