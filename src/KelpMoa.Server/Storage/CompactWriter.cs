using System.Buffers;
using System.Text;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Writes the primitives of the compact role document: integers as variable-length groups of seven
/// bits (signed ones zigzagged, so small negatives stay short), strings and collections led by their
/// length plus one, where zero stands for null. The bytes go straight into an array rented from
/// <paramref name="pool"/>; whoever takes it with <see cref="Detach"/> gives it back to the pool.
/// </summary>
internal sealed class CompactWriter(ArrayPool<byte> pool, int initialSize)
{
    private const int MaxVarintBytes = 10;

    private byte[] _array = pool.Rent(initialSize);
    private int _written;

    /// <summary>The array and how much of it was written; the writer is empty afterwards.</summary>
    public (byte[] Array, int Length) Detach()
    {
        var taken = (_array, _written);
        _array = [];
        _written = 0;
        return taken;
    }

    public void Byte(byte value)
    {
        Reserve(1);
        _array[_written++] = value;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int(int value) => ULong((ulong)(uint)((value << 1) ^ (value >> 31)));

    public void Long(long value) => ULong((ulong)((value << 1) ^ (value >> 63)));

    public void ULong(ulong value)
    {
        Reserve(MaxVarintBytes);
        byte[] array = _array;
        int at = _written;
        while (value >= 0x80)
        {
            array[at++] = (byte)(value | 0x80);
            value >>= 7;
        }

        array[at++] = (byte)value;
        _written = at;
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
        Reserve(length);
        _written += Encoding.UTF8.GetBytes(value, _array.AsSpan(_written));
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

    public void Ints(List<int>? items)
    {
        if (Count(items?.Count))
        {
            foreach (int item in items!)
            {
                Int(item);
            }
        }
    }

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

    private void Reserve(int count)
    {
        if (_written + count <= _array.Length)
        {
            return;
        }

        var larger = pool.Rent(Math.Max(_written + count, _array.Length * 2));
        _array.AsSpan(0, _written).CopyTo(larger);
        pool.Return(_array);
        _array = larger;
    }
}
