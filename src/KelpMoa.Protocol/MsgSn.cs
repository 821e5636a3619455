using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace KelpMoa.Protocol;

/// <summary>
/// Builds one frame: little-endian primitives, length-prefixed UTF-8 strings, counted lists and maps,
/// records in their own wire order. Every Write appends and returns this writer so calls chain.
/// A writer made by <see cref="Pooled"/> borrows its buffer from the shared pool and gives it back when
/// disposed, and the writer itself is kept for the thread's next frame, so a server sending frame after
/// frame allocates nothing for them.
/// </summary>
public sealed class MsgSn : IDisposable
{
    [ThreadStatic]
    private static MsgSn? _spare;

    private byte[] _buffer;
    private int _length;
    private MemoryStream? _stream;
    private readonly bool _pooled;

    public ushort msgLen;

    public MsgSn(int len)
    {
        _buffer = new byte[Math.Max(len, MsgHead.HeadSize)];
    }

    private MsgSn(byte[] buffer, bool pooled)
    {
        _buffer = buffer;
        _pooled = pooled;
    }

    /// <summary>A writer of its own holding exactly the frame <paramref name="source"/> has written, length included.</summary>
    public static MsgSn CopyOf(MsgSn source)
    {
        byte[] exact = GC.AllocateUninitializedArray<byte>(Math.Max(source._length, MsgHead.HeadSize));
        source.Written.CopyTo(exact);
        return new MsgSn(exact, pooled: false) { _length = source._length, msgLen = source.msgLen };
    }

    /// <summary>
    /// A writer over a pooled buffer of at least <paramref name="len"/> bytes; dispose it once its bytes are
    /// used, and use it no more.
    /// </summary>
    public static MsgSn Pooled(int len)
    {
        byte[] rented = ArrayPool<byte>.Shared.Rent(Math.Max(len, MsgHead.HeadSize));
        MsgSn? sn = _spare;
        if (sn is null)
        {
            return new MsgSn(rented, pooled: true);
        }

        _spare = null;
        sn._buffer = rented;
        return sn;
    }

    /// <summary>The bytes written so far, as a stream over this writer's buffer.</summary>
    public MemoryStream GetMsg()
    {
        if (_stream is null || _stream.Length != _length)
        {
            _stream = new MemoryStream(_buffer, 0, _length, writable: false, publiclyVisible: true);
        }

        return _stream;
    }

    /// <summary>The bytes written so far; valid until the next write or until a pooled writer is disposed.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>Gives a pooled buffer back; the writer must not be used afterwards.</summary>
    public void Dispose()
    {
        if (_pooled && _buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
            _length = 0;
            _stream = null;
            msgLen = 0;
            _spare ??= this;
        }
    }

    /// <summary>
    /// Patches the frame length (all bytes written, header included) over the first two bytes and
    /// returns it.
    /// </summary>
    public ushort CalcLen()
    {
        msgLen = PatchLength(0);
        return msgLen;
    }

    /// <summary>
    /// Appends <paramref name="message"/> as one more complete frame, its own length patched in, so one writer
    /// can hold a run of frames to send back to back.
    /// </summary>
    public void WriteFrame(MsgHead message)
    {
        int start = _length;
        message.Sn(this);
        PatchLength(start);
    }

    /// <summary>Forgets everything written, keeping the buffer for the next frames.</summary>
    public void Clear()
    {
        _length = 0;
        _stream = null;
        msgLen = 0;
    }

    private ushort PatchLength(int start)
    {
        int length = _length - start;
        if (length > ProtocalDefine.MAX_FRAME_SIZE)
        {
            // A truncated length would desynchronise the peer's framing for the rest of the connection.
            throw new InvalidOperationException(
                "frame of " + length + " bytes exceeds the " + ProtocalDefine.MAX_FRAME_SIZE + "-byte limit");
        }

        if (length < sizeof(ushort))
        {
            throw new InvalidOperationException("no header written");
        }

        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(start), (ushort)length);
        return (ushort)length;
    }

    // Most of a frame is 32-bit fields: written straight in while the buffer has room.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MsgSn Write(int v)
    {
        int at = _length;
        byte[] buffer = _buffer;
        if (at <= buffer.Length - sizeof(int))
        {
            // In bounds by the test above (the length is never negative), so no second check is needed.
            Unsafe.WriteUnaligned(
                ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), at),
                BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
            _length = at + sizeof(int);
            return this;
        }

        return WriteGrowing(v);
    }

    /// <summary>
    /// The next <paramref name="bytes"/> bytes of the frame, room checked once: a record with a fixed run of
    /// fields fills them through the block instead of paying a check and a length update per field.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal FieldBlock Block(int bytes)
    {
        int at = _length;
        if (at > _buffer.Length - bytes)
        {
            Grow(at + bytes);
        }

        _length = at + bytes;
        return new FieldBlock(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at), bytes);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private MsgSn WriteGrowing(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);
        return this;
    }

    public MsgSn Write(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), v);
        return this;
    }

    public MsgSn Write(short v)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);
        return this;
    }

    public MsgSn Write(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v);
        return this;
    }

    public MsgSn Write(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), v);
        return this;
    }

    public MsgSn Write(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), v);
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MsgSn Write(byte v)
    {
        int at = _length;
        byte[] buffer = _buffer;
        if ((uint)at < (uint)buffer.Length)
        {
            buffer[at] = v;
            _length = at + 1;
            return this;
        }

        Reserve(1)[0] = v;
        return this;
    }

    public MsgSn Write(bool v) => Write(v ? (byte)1 : (byte)0);

    public MsgSn Write(Vector2Int v) => Write(v.x).Write(v.y);

    public MsgSn Write(string v)
    {
        int n = Encoding.UTF8.GetByteCount(v);
        Write(n);
        Encoding.UTF8.GetBytes(v, Reserve(n));
        return this;
    }

    /// <summary>Bytes as they are: no length prefix.</summary>
    public MsgSn WriteBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        return this;
    }

    /// <summary>A record: its own fields, no header, no length prefix.</summary>
    public MsgSn Write(IMsg record)
    {
        record.Sn(this);
        return this;
    }

    public MsgSn Write(List<Vector2Int> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<int> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<uint> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<short> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<ushort> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<byte> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<long> list) => WriteList(list, static (sn, v) => sn.Write(v));
    public MsgSn Write(List<string> list) => WriteList(list, static (sn, v) => sn.Write(v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MsgSn Write<T>(List<T> list) where T : IMsg
    {
        Write(list.Count);
        foreach (T item in CollectionsMarshal.AsSpan(list))
        {
            item.Sn(this);
        }

        return this;
    }

    public MsgSn Write(Dictionary<int, int> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<int, uint> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<int, ushort> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<int, string> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<ushort, int> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<ushort, ushort> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<ushort, string> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<string, int> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<string, ushort> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<string, string> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write(Dictionary<Vector2Int, int> map) => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => sn.Write(v));
    public MsgSn Write<TV>(Dictionary<int, TV> map) where TV : IMsg => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => v.Sn(sn));
    public MsgSn Write<TV>(Dictionary<string, TV> map) where TV : IMsg => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => v.Sn(sn));
    public MsgSn Write<TV>(Dictionary<Vector2Int, TV> map) where TV : IMsg => WriteMap(map, static (sn, k) => sn.Write(k), static (sn, v) => v.Sn(sn));

    public MsgSn Write<TK, TV>(Dictionary<TK, TV> map)
        where TK : IMsg
        where TV : IMsg => WriteMap(map, static (sn, k) => k.Sn(sn), static (sn, v) => v.Sn(sn));

    private MsgSn WriteList<T>(List<T> list, Action<MsgSn, T> writeElement)
    {
        Write(list.Count);
        foreach (T item in list)
        {
            writeElement(this, item);
        }

        return this;
    }

    private MsgSn WriteMap<TK, TV>(Dictionary<TK, TV> map, Action<MsgSn, TK> writeKey, Action<MsgSn, TV> writeValue)
        where TK : notnull
    {
        Write(map.Count);
        foreach (KeyValuePair<TK, TV> entry in map)
        {
            writeKey(this, entry.Key);
            writeValue(this, entry.Value);
        }

        return this;
    }

    /// <summary>The next <paramref name="n"/> bytes of the frame, growing the buffer when needed.</summary>
    private Span<byte> Reserve(int n)
    {
        int end = _length + n;
        if (end > _buffer.Length)
        {
            Grow(end);
        }

        Span<byte> span = _buffer.AsSpan(_length, n);
        _length = end;
        return span;
    }

    private void Grow(int needed)
    {
        int size = Math.Max(needed, _buffer.Length * 2);
        if (!_pooled)
        {
            Array.Resize(ref _buffer, size);
            return;
        }

        byte[] larger = ArrayPool<byte>.Shared.Rent(size);
        _buffer.AsSpan(0, _length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }
}
