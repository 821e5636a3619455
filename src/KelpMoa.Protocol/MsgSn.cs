using System.Buffers.Binary;
using System.Text;

namespace KelpMoa.Protocol;

/// <summary>
/// Builds one frame: little-endian primitives, length-prefixed UTF-8 strings, counted lists and maps,
/// records in their own wire order. Every Write appends and returns this writer so calls chain.
/// </summary>
public sealed class MsgSn
{
    private byte[] _buffer;
    private int _length;
    private MemoryStream? _stream;

    public ushort msgLen;

    public MsgSn(int len)
    {
        _buffer = new byte[Math.Max(len, MsgHead.HeadSize)];
    }

    /// <summary>The bytes written so far, as a stream over this writer's buffer.</summary>
    public MemoryStream GetMsg() =>
        _stream ??= new MemoryStream(_buffer, 0, _length, writable: false, publiclyVisible: true);

    /// <summary>
    /// Patches the frame length (all bytes written, header included) over the first two bytes and
    /// returns it.
    /// </summary>
    public ushort CalcLen()
    {
        if (_length > ProtocalDefine.MAX_FRAME_SIZE)
        {
            // A truncated length would desynchronise the peer's framing for the rest of the connection.
            throw new InvalidOperationException(
                "frame of " + _length + " bytes exceeds the " + ProtocalDefine.MAX_FRAME_SIZE + "-byte limit");
        }

        if (_length < sizeof(ushort))
        {
            throw new InvalidOperationException("no header written");
        }

        msgLen = (ushort)_length;
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer, msgLen);
        return msgLen;
    }

    public MsgSn Write(int v)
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

    public MsgSn Write(byte v)
    {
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
    public MsgSn Write<T>(List<T> list) where T : IMsg => WriteList(list, static (sn, v) => v.Sn(sn));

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
            Array.Resize(ref _buffer, Math.Max(end, _buffer.Length * 2));
        }

        _stream = null;
        Span<byte> span = _buffer.AsSpan(_length, n);
        _length = end;
        return span;
    }
}
