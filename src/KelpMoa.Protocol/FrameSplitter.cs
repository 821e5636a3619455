using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace KelpMoa.Protocol;

/// <summary>
/// Cuts a received byte stream into frames. Bytes are received straight into <see cref="FreeSpace"/>
/// and handed over with <see cref="TryCommit"/>, which passes on every complete frame in arrival order
/// and keeps an incomplete one for the next receive.
/// </summary>
public sealed class FrameSplitter
{
    public const int DefaultCapacity = 65536;

    private readonly byte[] _splitBuff;
    private int _curSplitPos;

    public FrameSplitter(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, MsgHead.HeadSize);
        _splitBuff = new byte[capacity];
    }

    /// <summary>Where the next received bytes go. Never empty: a frame that could not fit is refused earlier.</summary>
    public ArraySegment<byte> FreeSpace => new(_splitBuff, _curSplitPos, _splitBuff.Length - _curSplitPos);

    /// <summary>Bytes received and not yet passed on as a frame.</summary>
    public int Buffered => _curSplitPos;

    public void Reset() => _curSplitPos = 0;

    /// <summary>
    /// Accepts <paramref name="count"/> bytes just written to <see cref="FreeSpace"/>. Fails, dropping
    /// everything buffered, on a header whose length is below the header size or beyond the buffer:
    /// the stream can no longer be framed and the connection has to go.
    /// </summary>
    public bool TryCommit(int count, Action<MsgStruct> onFrame, [NotNullWhen(false)] out string? error)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _splitBuff.Length - _curSplitPos);
        _curSplitPos += count;

        int start = 0;
        while (_curSplitPos - start >= MsgHead.HeadSize)
        {
            ushort msgLen = BinaryPrimitives.ReadUInt16LittleEndian(_splitBuff.AsSpan(start));
            ushort msgID = BinaryPrimitives.ReadUInt16LittleEndian(_splitBuff.AsSpan(start + 2));
            if (msgLen < MsgHead.HeadSize || msgLen > _splitBuff.Length)
            {
                error = msgLen < MsgHead.HeadSize
                    ? "bad frame header: length " + msgLen + " is below " + MsgHead.HeadSize + " (msg id " + msgID + ")"
                    : "frame of " + msgLen + " bytes (msg id " + msgID + ") exceeds the " + _splitBuff.Length + "-byte receive buffer";
                Reset();
                return false;
            }

            if (_curSplitPos - start < msgLen)
            {
                break;
            }

            onFrame(CopyFrame(start, msgLen, msgID));
            start += msgLen;
        }

        if (start > 0)
        {
            _curSplitPos -= start;
            _splitBuff.AsSpan(start, _curSplitPos).CopyTo(_splitBuff);
        }

        error = null;
        return true;
    }

    // Handlers may keep the body after the buffer moves on, so each frame gets its own copy.
    private MsgStruct CopyFrame(int start, ushort msgLen, ushort msgID)
    {
        byte[] frame = _splitBuff.AsSpan(start, msgLen).ToArray();
        var body = new MemoryStream(frame, 0, msgLen, writable: false, publiclyVisible: true) { Position = MsgHead.HeadSize };
        return new MsgStruct(msgLen, msgID, new MsgUsn(body));
    }
}
