using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace KelpMoa.Protocol;

/// <summary>
/// Bytes of a frame already claimed by <see cref="MsgSn"/>, written at offsets from their start. The room was
/// checked when the block was claimed, so a write here checks nothing but, in debug builds, its offset.
/// </summary>
internal readonly ref struct FieldBlock
{
    private readonly ref byte _start;
    private readonly int _length;

    public FieldBlock(ref byte start, int length)
    {
        _start = ref start;
        _length = length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int(int offset, int value)
    {
        Debug.Assert((uint)offset <= (uint)(_length - sizeof(int)));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref _start, offset), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Byte(int offset, byte value)
    {
        Debug.Assert((uint)offset < (uint)_length);
        Unsafe.Add(ref _start, offset) = value;
    }
}
