/*
 * Decodes a document from front to back through one moving position. Multi-byte integers go
 * through ULong, which the narrower types range-check and the signed types turn back from zigzag
 * form; strings, lists and maps are led by Count. The position lives in this mutable struct, so
 * pass the reader by ref: a copy would advance alone and the caller would read the same bytes
 * again.
 */
using System.Text;

namespace KelpMoa.Server.Storage;

/// <summary>Reads what <see cref="CompactWriter"/> wrote; a document that breaks off or overflows throws <see cref="InvalidDataException"/>.</summary>
internal ref struct CompactReader(ReadOnlySpan<byte> document)
{
    private readonly ReadOnlySpan<byte> _document = document;
    private int _position;

    public readonly bool AtEnd => _position == _document.Length;

    public byte Byte()
    {
        if (_position >= _document.Length)
        {
            throw new InvalidDataException("the role document breaks off at byte " + _position);
        }

        return _document[_position++];
    }

    public bool Bool() => Byte() != 0;

    public int Int()
    {
        uint zigzag = UInt();
        // The lowest bit carries the sign, so small negatives stay short: 4 gives 2, and 3 gives 1
        // ^ -1 = -2.
        return (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
    }

    public uint UInt() => ULong() is <= uint.MaxValue and var value ? (uint)value : throw Overflow("32");

    public ushort UShort() => ULong() is <= ushort.MaxValue and var value ? (ushort)value : throw Overflow("16");

    public long Long()
    {
        ulong zigzag = ULong();
        return (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
    }

    public ulong ULong()
    {
        ulong value = 0;
        // Seven bits a byte, lowest group first; a byte below 0x80 is the last. AC 02 gives 44 +
        // (2 << 7) = 300.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte next = Byte();
            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                return value;
            }
        }

        throw new InvalidDataException("a variable-length integer runs past 64 bits at byte " + _position);
    }

    public string? String()
    {
        if (Count() is not int length)
        {
            return null;
        }

        if (length > _document.Length - _position)
        {
            throw new InvalidDataException("a string of " + length + " bytes runs past the document's end");
        }

        string value = Encoding.UTF8.GetString(_document.Slice(_position, length));
        _position += length;
        return value;
    }

    /// <summary>The count a list or map was led by, or null.</summary>
    public int? Count()
    {
        ulong raw = ULong();
        if (raw == 0)
        {
            return null;
        }

        // Every item takes at least a byte, so a larger count cannot be honest.
        if (raw - 1 > (ulong)(_document.Length - _position))
        {
            throw new InvalidDataException("a count of " + (raw - 1) + " runs past the document's end");
        }

        // Counts are stored one higher to leave 0 for null: 1 is empty, 4 is three items. The
        // check above also keeps this cast within int.
        return (int)(raw - 1);
    }

    public bool Present() => Bool();

    private readonly InvalidDataException Overflow(string bits) => new("a " + bits + "-bit value overflows at byte " + _position);
}
