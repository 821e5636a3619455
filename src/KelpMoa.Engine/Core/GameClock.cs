namespace KelpMoa.Engine;

/// <summary>One world's game time, advanced by the host once per frame.</summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the world started (sum of scaled steps).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Seconds of game time in the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Wall seconds of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    internal void Advance(float seconds)
    {
        FrameCount++;
        UnscaledDeltaTime = seconds;
        DeltaTime = seconds * TimeScale;
        Elapsed += DeltaTime;
    }
}

/// <summary>The current world's clock, for game code.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    /// <summary>Seconds of game time since start.</summary>
    public static float Elapsed => (float)World.Current.Clock.Elapsed;

    public static long FrameCount => World.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }
}
