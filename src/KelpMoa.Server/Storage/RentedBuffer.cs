using System.Buffers;

namespace KelpMoa.Server.Storage;

/// <summary>
/// A growing buffer whose arrays come from <paramref name="pool"/>. Whoever takes the bytes with
/// <see cref="Detach"/> gives the array back to the pool when done with it.
/// </summary>
internal sealed class RentedBuffer(ArrayPool<byte> pool, int initialSize) : IBufferWriter<byte>
{
    private byte[] _array = pool.Rent(initialSize);
    private int _written;

    public void Advance(int count) => _written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _array.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _array.AsSpan(_written);
    }

    /// <summary>The array and how much of it was written; the buffer is empty afterwards.</summary>
    public (byte[] Array, int Length) Detach()
    {
        var taken = (_array, _written);
        _array = [];
        _written = 0;
        return taken;
    }

    private void Reserve(int sizeHint)
    {
        int needed = _written + Math.Max(sizeHint, 1);
        if (needed <= _array.Length)
        {
            return;
        }

        var larger = pool.Rent(Math.Max(needed, _array.Length * 2));
        _array.AsSpan(0, _written).CopyTo(larger);
        pool.Return(_array);
        _array = larger;
    }
}
