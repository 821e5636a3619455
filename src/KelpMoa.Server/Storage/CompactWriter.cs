using System.Buffers;
using System.Text;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Writes the primitives of the compact role document: integers as variable-length groups of seven
/// bits (signed ones zigzagged, so small negatives stay short), strings and collections led by their
/// length plus one, where zero stands for null.
/// </summary>
internal readonly struct CompactWriter(IBufferWriter<byte> output)
{
    private const int MaxVarintBytes = 10;

    public void Byte(byte value)
    {
        output.GetSpan(1)[0] = value;
        output.Advance(1);
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int(int value) => ULong((ulong)(uint)((value << 1) ^ (value >> 31)));

    public void Long(long value) => ULong((ulong)((value << 1) ^ (value >> 63)));

    public void ULong(ulong value)
    {
        var span = output.GetSpan(MaxVarintBytes);
        int length = 0;
        while (value >= 0x80)
        {
            span[length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        span[length++] = (byte)value;
        output.Advance(length);
    }

    public void String(string? value)
    {
        if (value is null)
        {
            ULong(0);
            return;
        }

        int length = Encoding.UTF8.GetByteCount(value);
        ULong((ulong)length + 1);
        Encoding.UTF8.GetBytes(value, output.GetSpan(length));
        output.Advance(length);
    }

    /// <summary>Leads a list or map: its count, or null. True when items follow.</summary>
    public bool Count(int? count)
    {
        ULong(count is int n ? (ulong)n + 1 : 0);
        return count is > 0;
    }

    /// <summary>Leads an object that may be null. True when its members follow.</summary>
    public bool Present(object? value)
    {
        Bool(value is not null);
        return value is not null;
    }

    public void List<T>(List<T>? items, Action<CompactWriter, T> write)
    {
        if (Count(items?.Count))
        {
            foreach (var item in items!)
            {
                write(this, item);
            }
        }
    }

    public void Ints(List<int>? items) => List(items, static (w, item) => w.Int(item));

    public void Map<T>(Dictionary<int, T>? items, Action<CompactWriter, T> write)
    {
        if (Count(items?.Count))
        {
            foreach (var (key, value) in items!)
            {
                Int(key);
                write(this, value);
            }
        }
    }
}
