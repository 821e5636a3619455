namespace KelpMoa.Protocol;

/// <summary>Initial capacities for <see cref="MsgSn"/>; only a sizing hint, the stream grows as needed.</summary>
public static class SnLen
{
    public const int SMALL_MSG_LEN = 64;
    public const int MID_MSG_LEN = 512;
    public const int LONG_MSG_LEN = 1024;
    public const int SUPER_MSG_LEN = 4096;

    /// <summary>What <see cref="MsgHead.EncodePooled"/> borrows: frames up to this size never grow their buffer.</summary>
    public const int POOLED_MSG_LEN = 16 * 1024;
}
