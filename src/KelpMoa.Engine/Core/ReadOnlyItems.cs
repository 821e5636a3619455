using System.Collections;

namespace KelpMoa.Engine;

/// <summary>A read-only view of a list whose foreach does not allocate (hot paths walk children every frame).</summary>
public readonly struct ReadOnlyItems<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
