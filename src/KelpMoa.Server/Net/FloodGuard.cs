namespace KelpMoa.Server.Net;

/// <summary>Counts frames in one-second windows; a session over the limit is flooding.</summary>
public sealed class FloodGuard(int maxFramesPerSecond, Func<long>? clockMilliseconds = null)
{
    private readonly Func<long> _now = clockMilliseconds ?? (() => Environment.TickCount64);
    private bool _started;
    private long _windowStart;
    private int _count;

    public bool Allow()
    {
        long now = _now();
        if (!_started || now - _windowStart >= 1000)
        {
            _started = true;
            _windowStart = now;
            _count = 0;
        }

        return ++_count <= maxFramesPerSecond;
    }
}
