namespace KelpMoa.Server.Battle;

/// <summary>
/// The fight's only source of chance: SplitMix64, so a seed replays the same fight on any machine and
/// any runtime version.
/// </summary>
public sealed class BattleRandom(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 100).</summary>
    public double NextPercent() => (NextULong() >> 11) * (100.0 / (1UL << 53));

    /// <summary>True with a chance of <paramref name="percent"/> %; no draw is spent on a sure outcome.</summary>
    public bool Chance(double percent) => percent > 0 && (percent >= 100 || NextPercent() < percent);

    /// <summary>Uniform in [0, count).</summary>
    public int Next(int count) => (int)(NextULong() % (ulong)count);
}
