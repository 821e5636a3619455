namespace KelpMoa.Server.Game;

/// <summary>
/// The server's chance for equipment boxes, stage layers and stage goods: one seeded generator, so a
/// test or an operator's bug report can repeat a run. Sessions draw from it concurrently, hence the lock.
/// </summary>
public sealed class RandomSource(int seed)
{
    private readonly Random _random = new(seed);
    private readonly Lock _gate = new();

    public int Seed { get; } = seed;

    /// <summary>An integer from 0 up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Next(int maxExclusive)
    {
        lock (_gate) return _random.Next(maxExclusive);
    }

    /// <summary>A fresh 64-bit seed (for a fight), drawn from this source so the run replays from its seed.</summary>
    public ulong NextSeed()
    {
        lock (_gate) return (ulong)_random.NextInt64();
    }

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Next(int min, int maxExclusive)
    {
        lock (_gate) return _random.Next(min, maxExclusive);
    }
}
