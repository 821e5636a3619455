/*
 * Decodes message bodies from a byte array or a stream, mirroring what MsgSn writes. The public
 * Read overloads hand over to small typed readers, which get their bytes from Take, and it is Take
 * that checks how much is left; records and lists of records call back into Usn with this same
 * reader. It works in one of two modes: while _buffer is set, a cursor moves over the borrowed
 * array, and once it is null, bytes are copied out of _stream. Asking for mStream changes from the
 * first mode to the second for good. Fields carry no tags, so the reads must follow the order and
 * widths of the writes exactly.
 */
using System.Buffers.Binary;
using System.Text;

namespace KelpMoa.Protocol;

/// <summary>
/// Reads a body in wire order. Every Read consumes bytes into the given variable or collection and
/// returns this reader. Collections are appended to, never cleared. A body that ends early throws
/// <see cref="EndOfStreamException"/>; the message's own read turns that into a log line.
/// </summary>
public sealed class MsgUsn
{
    /// <summary>
    /// Null for a reader built on an array until mStream is first asked for.
    /// </summary>
    private Stream? _stream;
    private readonly int _origin;
    /// <summary>
    /// Index in _buffer just past the last body byte. It has no meaning in stream mode, where the
    /// stream's own Length sets the limit.
    /// </summary>
    private readonly int _end;

    // While the stream's buffer is borrowed, reads slice it and move this cursor instead of the stream.
    private byte[]? _buffer;
    /// <summary>
    /// Counts from the start of the array, not from _origin, so a stream position is _position -
    /// _origin.
    /// </summary>
    private int _position;
    private byte[]? _scratch;

    /// <summary>
    /// Borrows the array only from a read-only MemoryStream that exposes it; other streams are read
    /// through Stream calls. Reading starts at the stream's current position: with segment offset
    /// 8, count 20 and Position 2, the cursor starts at 10 and _end is 28. The stream's Position
    /// then stands still until mStream brings it up to date.
    /// </summary>
    public MsgUsn(Stream stream)
    {
        _stream = stream;
        if (stream is MemoryStream { CanWrite: false } memory && memory.TryGetBuffer(out ArraySegment<byte> segment))
        {
            _buffer = segment.Array;
            _origin = segment.Offset;
            _position = segment.Offset + (int)memory.Position;
            _end = segment.Offset + segment.Count;
        }
    }

    /// <summary>Reads all of <paramref name="body"/>; a stream over it is made only if <see cref="mStream"/> is asked for.</summary>
    public MsgUsn(byte[] body)
    {
        // The array is used in place, so it must not change until reading is done. _origin and
        // _position stay 0.
        _buffer = body;
        _end = body.Length;
    }

    public MsgUsn(BinaryReader reader)
        : this(reader.BaseStream)
    {
    }

    /// <summary>The stream being read, positioned on the next unread byte; reading goes on through it from here.</summary>
    public Stream mStream
    {
        get
        {
            if (_buffer != null)
            {
                _stream ??= new MemoryStream(_buffer, _origin, _end - _origin, writable: false, publiclyVisible: true);
                // The cursor must be handed to the stream before _buffer is cleared, or bytes
                // already read would be read again.
                _stream.Position = _position - _origin;
                _buffer = null;
            }

            return _stream!;
        }
    }

    /// <summary>
    /// Has the same lasting effect as mStream: later reads go through the stream.
    /// </summary>
    public Stream getStream() => mStream;

    /// <summary>Body bytes not read yet.</summary>
    public long Remaining => _buffer != null ? _end - _position : _stream!.Length - _stream.Position;

    public MsgUsn Read(ref int v)
    {
        // The value is read before it is assigned, so a body that ends here leaves the caller's
        // variable as it was. The other primitive overloads behave alike.
        v = ReadInt32();
        return this;
    }

    public MsgUsn Read(ref uint v)
    {
        v = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        return this;
    }

    public MsgUsn Read(ref short v)
    {
        v = BinaryPrimitives.ReadInt16LittleEndian(Take(2));
        return this;
    }

    public MsgUsn Read(ref ushort v)
    {
        v = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        return this;
    }

    public MsgUsn Read(ref long v)
    {
        v = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        return this;
    }

    public MsgUsn Read(ref float v)
    {
        v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return this;
    }

    public MsgUsn Read(ref byte v)
    {
        v = Take(1)[0];
        return this;
    }

    /// <summary>Any non-zero byte reads as true.</summary>
    public MsgUsn Read(ref bool v)
    {
        v = Take(1)[0] != 0;
        return this;
    }

    public MsgUsn Read(ref Vector2Int v)
    {
        v = ReadVector2Int();
        return this;
    }

    public MsgUsn Read(ref string v)
    {
        v = ReadString();
        return this;
    }

    /// <summary>Fills an existing record object.</summary>
    public MsgUsn Read<T>(ref T record) where T : IMsg
    {
        // The object is filled in place and never replaced, so it must already exist.
        record.Usn(this);
        return this;
    }

    /// <summary>
    /// The list's type alone selects the element width: three ushorts take 10 bytes, 4 for the
    /// count and 6 for the elements.
    /// </summary>
    public MsgUsn Read(List<Vector2Int> list) => ReadList(list, static u => u.ReadVector2Int());
    public MsgUsn Read(List<int> list) => ReadList(list, static u => u.ReadInt32());
    public MsgUsn Read(List<uint> list) => ReadList(list, static u => u.ReadUInt32());
    public MsgUsn Read(List<short> list) => ReadList(list, static u => u.ReadInt16());
    public MsgUsn Read(List<ushort> list) => ReadList(list, static u => u.ReadUInt16());
    public MsgUsn Read(List<byte> list) => ReadList(list, static u => u.Take(1)[0]);
    public MsgUsn Read(List<long> list) => ReadList(list, static u => u.ReadInt64());
    public MsgUsn Read(List<string> list) => ReadList(list, static u => u.ReadString());
    public MsgUsn Read<T>(List<T> list) where T : IMsg, new()
    {
        int count = ReadCount();
        // Capacity is only a hint: a count of 1000000 with 12 bytes left reserves room for 12 more
        // records.
        list.EnsureCapacity(list.Count + (int)Math.Min(count, Remaining));
        for (int i = 0; i < count; i++)
        {
            var record = new T();
            record.Usn(this);
            list.Add(record);
        }

        return this;
    }

    public MsgUsn Read(Dictionary<Vector2Int, int> map) => ReadMap(map, static u => u.ReadVector2Int(), static u => u.ReadInt32());
    public MsgUsn Read(Dictionary<int, int> map) => ReadMap(map, static u => u.ReadInt32(), static u => u.ReadInt32());
    public MsgUsn Read(Dictionary<int, uint> map) => ReadMap(map, static u => u.ReadInt32(), static u => u.ReadUInt32());
    public MsgUsn Read(Dictionary<int, ushort> map) => ReadMap(map, static u => u.ReadInt32(), static u => u.ReadUInt16());
    public MsgUsn Read(Dictionary<int, string> map) => ReadMap(map, static u => u.ReadInt32(), static u => u.ReadString());
    public MsgUsn Read(Dictionary<ushort, int> map) => ReadMap(map, static u => u.ReadUInt16(), static u => u.ReadInt32());
    public MsgUsn Read(Dictionary<ushort, ushort> map) => ReadMap(map, static u => u.ReadUInt16(), static u => u.ReadUInt16());
    public MsgUsn Read(Dictionary<ushort, string> map) => ReadMap(map, static u => u.ReadUInt16(), static u => u.ReadString());
    public MsgUsn Read(Dictionary<string, int> map) => ReadMap(map, static u => u.ReadString(), static u => u.ReadInt32());
    public MsgUsn Read(Dictionary<string, ushort> map) => ReadMap(map, static u => u.ReadString(), static u => u.ReadUInt16());
    public MsgUsn Read(Dictionary<string, string> map) => ReadMap(map, static u => u.ReadString(), static u => u.ReadString());
    public MsgUsn Read<TV>(Dictionary<int, TV> map) where TV : IMsg, new() => ReadMap(map, static u => u.ReadInt32(), static u => u.ReadRecord<TV>());
    public MsgUsn Read<TV>(Dictionary<string, TV> map) where TV : IMsg, new() => ReadMap(map, static u => u.ReadString(), static u => u.ReadRecord<TV>());
    public MsgUsn Read<TV>(Dictionary<Vector2Int, TV> map) where TV : IMsg, new() => ReadMap(map, static u => u.ReadVector2Int(), static u => u.ReadRecord<TV>());

    public MsgUsn Read<TK, TV>(Dictionary<TK, TV> map)
        where TK : IMsg, new()
        where TV : IMsg, new() => ReadMap(map, static u => u.ReadRecord<TK>(), static u => u.ReadRecord<TV>());

    private int ReadInt32()
    {
        // Most of a body is 32-bit fields: read straight from the borrowed buffer while it has them.
        if (_buffer != null && _end - _position >= sizeof(int))
        {
            int v = BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(_position));
            _position += sizeof(int);
            return v;
        }

        // Reached in stream mode, or with fewer than 4 bytes left, where Take throws.
        return BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    }
    private uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    private short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    private ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    private long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    private Vector2Int ReadVector2Int()
    {
        int x = ReadInt32();
        return new Vector2Int(x, ReadInt32());
    }

    private T ReadRecord<T>() where T : IMsg, new()
    {
        var record = new T();
        record.Usn(this);
        return record;
    }

    private string ReadString()
    {
        // The prefix counts UTF-8 bytes, not characters: "é" is sent as length 2. Take compares it
        // with the remaining bytes before anything is allocated, and malformed UTF-8 decodes to
        // replacement characters instead of throwing.
        int n = ReadInt32();
        if (n < 0)
        {
            throw new InvalidDataException("negative string length " + n);
        }

        if (n == 0)
        {
            return string.Empty;
        }

        return Encoding.UTF8.GetString(Take(n));
    }

    private int ReadCount()
    {
        int count = ReadInt32();
        if (count < 0)
        {
            // In a message body this ends in the catch of MsgHead.Usn, so fields read earlier are
            // kept and later ones keep their initial values.
            throw new InvalidDataException("negative element count " + count);
        }

        return count;
    }

    private MsgUsn ReadList<T>(List<T> list, Func<MsgUsn, T> readElement)
    {
        int count = ReadCount();
        // Every element takes at least one byte, so the rest of the body bounds a hostile count.
        list.EnsureCapacity(list.Count + (int)Math.Min(count, Remaining));
        for (int i = 0; i < count; i++)
        {
            list.Add(readElement(this));
        }

        return this;
    }

    private MsgUsn ReadMap<TK, TV>(Dictionary<TK, TV> map, Func<MsgUsn, TK> readKey, Func<MsgUsn, TV> readValue)
        where TK : notnull
    {
        int count = ReadCount();
        for (int i = 0; i < count; i++)
        {
            TK key = readKey(this);
            // Add throws on a key already in the map, whether sent twice or present beforehand;
            // entries added so far remain.
            map.Add(key, readValue(this));
        }

        return this;
    }

    /// <summary>The next <paramref name="n"/> body bytes, or an end-of-data failure.</summary>
    private ReadOnlySpan<byte> Take(int n)
    {
        // The check comes before any byte is consumed, so a failed call leaves the position
        // unchanged. In stream mode it needs a stream that supports Length and Position.
        long remaining = Remaining;
        if (remaining < n)
        {
            throw new EndOfStreamException("body ended: " + n + " more bytes needed, " + remaining + " left");
        }

        if (_buffer != null)
        {
            var span = new ReadOnlySpan<byte>(_buffer, _position, n);
            _position += n;
            return span;
        }

        // Eight bytes hold the widest primitive, a long; longer strings get an array of their own.
        // The next Take overwrites the scratch bytes, so callers must decode the returned span at
        // once.
        _scratch ??= new byte[sizeof(long)];
        Span<byte> bytes = n <= _scratch.Length ? _scratch.AsSpan(0, n) : new byte[n];
        _stream!.ReadExactly(bytes);
        return bytes;
    }
}
