/*
 * Opens a window on the first call, not on clock seconds; state is unlocked, so calls must not
 * overlap.
 */
namespace KelpMoa.Server.Net;

/// <summary>Counts frames in one-second windows; a session over the limit is flooding.</summary>
public sealed class FloodGuard(int maxFramesPerSecond, TimeProvider time)
{
    private static readonly TimeSpan _window = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Needed because zero in _windowStart could pass for a real timestamp.
    /// </summary>
    private bool _started;
    private long _windowStart;
    private int _count;

    public bool Allow()
    {
        long now = time.GetTimestamp();
        if (!_started || time.GetElapsedTime(_windowStart, now) >= _window)
        {
            _started = true;
            _windowStart = now;
            _count = 0;
        }

        // With a limit of 2, the third call in a window returns false.
        return ++_count <= maxFramesPerSecond;
    }
}
