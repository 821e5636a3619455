namespace KelpMoa.Autoplay.Chaos;

public enum InterruptionKind
{
    /// <summary>Only the connection is cut; the server goes on.</summary>
    Cut,

    /// <summary>The server stops abruptly and starts again on its database after a pause.</summary>
    Restart,
}

/// <summary>
/// One planned interruption: after how much play, what breaks and for how long the server stays away.
/// With <see cref="OnArrivalAfter"/> set it waits, once that play is done, for the next screen or dialog to
/// open and strikes that many seconds of play into it: a dialog the bot closes in a moment is met as often
/// as it opens, not only as long as it stays.
/// </summary>
public sealed record Interruption(double AfterPlaySeconds, InterruptionKind Kind, TimeSpan Outage, double? OnArrivalAfter = null);

/// <summary>
/// The chaos schedule, from a seed of its own: the same seed plans the same interruptions whatever they
/// meet. Play time is game time while the client is logged in, so an outage never moves the next one.
/// </summary>
public sealed class ChaosPlan(int seed)
{
    public const double ShortestGap = 2;
    public const double LongestGap = 20;
    public const double LongestArrivalDelay = 0.5;

    /// <summary>The share of the gap an on-arrival interruption plays first: its wait for a screen is the rest.</summary>
    public const double ArrivalGapShare = 0.1;
    public static readonly TimeSpan LongestOutage = TimeSpan.FromSeconds(8);

    private readonly Random _random = new(seed);

    public int Seed => seed;

    public Interruption Next()
    {
        // Every draw is taken each time, so one interruption's kind never shifts the next one's moment.
        var gap = ShortestGap + _random.NextDouble() * (LongestGap - ShortestGap);
        var kind = _random.Next(2) == 0 ? InterruptionKind.Cut : InterruptionKind.Restart;
        var outage = TimeSpan.FromSeconds(0.2 + _random.NextDouble() * (LongestOutage.TotalSeconds - 0.2));
        var onArrival = _random.Next(2) == 0;
        var arrivalDelay = _random.NextDouble() * LongestArrivalDelay;
        return new Interruption(onArrival ? gap * ArrivalGapShare : gap, kind, kind == InterruptionKind.Restart ? outage : TimeSpan.Zero,
            onArrival ? arrivalDelay : null);
    }
}
