namespace KelpMoa.Engine.Skeletons;

/// <summary>
/// Keys of a fixed number of float channels, sampled with linear interpolation. Before the first key the
/// first key holds, after the last key the last one.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="times">Key times, ascending.</param>
    /// <param name="values">Channel values, <paramref name="channels"/> per key.</param>
    public KeyframeCurve(int channels, float[] times, float[] values)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (times.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(times));
        if (values.Length != times.Length * channels)
            throw new ArgumentException($"Expected {times.Length * channels} values, got {values.Length}.", nameof(values));
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must ascend.", nameof(times));
        Channels = channels;
        _times = times;
        _values = values;
    }

    public int Channels { get; }

    public IReadOnlyList<float> Times => _times;

    public IReadOnlyList<float> Values => _values;

    /// <summary>Writes the value at <paramref name="time"/> into <paramref name="result"/> (length <see cref="Channels"/>).</summary>
    public void Sample(float time, Span<float> result)
    {
        var next = Array.BinarySearch(_times, time);
        if (next < 0) next = ~next;
        else
        {
            // On an exact key take the last key with that time, so a jump at one instant lands on its end value.
            while (next + 1 < _times.Length && _times[next + 1] == time) next++;
            Copy(next, result);
            return;
        }
        if (next == 0) { Copy(0, result); return; }
        if (next >= _times.Length) { Copy(_times.Length - 1, result); return; }
        var before = next - 1;
        var t = (time - _times[before]) / (_times[next] - _times[before]);
        for (var c = 0; c < Channels; c++)
        {
            var a = _values[before * Channels + c];
            var b = _values[next * Channels + c];
            result[c] = a + (b - a) * t;
        }
    }

    private void Copy(int key, Span<float> result) => _values.AsSpan(key * Channels, Channels).CopyTo(result);
}
