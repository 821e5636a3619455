using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace KelpMoa.Protocol;

/// <summary>
/// Builds one frame: little-endian primitives, length-prefixed UTF-8 strings, counted lists and maps,
/// records in their own wire order. Every Write appends and returns this writer so calls chain.
/// </summary>
public sealed class MsgSn
{
    private const int StackStringLimit = 256;

    public readonly MemoryStream mStream;
    public ushort msgLen;

    public MsgSn(int len)
    {
        mStream = new MemoryStream(len);
    }

    public MemoryStream GetMsg() => mStream;

    /// <summary>
    /// Patches the frame length (all bytes written, header included) over the first two bytes and
    /// returns it. Leaves the stream positioned at 2; the transport takes the whole content.
    /// </summary>
    public ushort CalcLen()
    {
        long length = mStream.Length;
        if (length > ProtocalDefine.MAX_FRAME_SIZE)
        {
            // A truncated length would desynchronise the peer's framing for the rest of the connection.
            throw new InvalidOperationException(
                "frame of " + length + " bytes exceeds the " + ProtocalDefine.MAX_FRAME_SIZE + "-byte limit");
        }

        msgLen = (ushort)length;
        mStream.Position = 0;
        Write(msgLen);
        return msgLen;
    }

    public MsgSn Write(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        mStream.Write(b);
        return this;
    }

    public MsgSn Write(uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        mStream.Write(b);
        return this;
    }

    public MsgSn Write(short v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, v);
        mStream.Write(b);
        return this;
    }

    public MsgSn Write(ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        mStream.Write(b);
        return this;
    }

    public MsgSn Write(long v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, v);
        mStream.Write(b);
        return this;
    }

    public MsgSn Write(float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        mStream.Write(b);
        return this;
    }

    public MsgSn Write(byte v)
    {
        mStream.WriteByte(v);
        return this;
    }

    public MsgSn Write(bool v) => Write(v ? (byte)1 : (byte)0);

    public MsgSn Write(Vector2Int v) => Write(v.x).Write(v.y);

    public MsgSn Write(string v)
    {
        int n = Encoding.UTF8.GetByteCount(v);
        Write(n);
        if (n <= StackStringLimit)
        {
            Span<byte> bytes = stackalloc byte[n];
            Encoding.UTF8.GetBytes(v, bytes);
            mStream.Write(bytes);
            return this;
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(n);
        Encoding.UTF8.GetBytes(v, rented);
        mStream.Write(rented, 0, n);
        ArrayPool<byte>.Shared.Return(rented);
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
}
