namespace KelpMoa.Protocol;

public static class ProtocalDefine
{
    // Declared limits kept for compatibility; framing relies on the 8-byte header and its 16-bit length.
    public const int MAX_PACKET_SIZE = 32768;
    public const int PROTOCOL_HEAD_SIZE = 10;

    /// <summary>Largest frame the 16-bit length field can describe, header included.</summary>
    public const int MAX_FRAME_SIZE = ushort.MaxValue;
}
