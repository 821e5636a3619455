/*
 * Registers itself as a log sink when constructed and buffers each line until disposal ends the
 * subscription, so a test can search the lines afterwards.
 */
using KelpMoa.Engine;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>Collects the log lines written while it is open.</summary>
public sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly IDisposable _subscription;

    public LogLines() => _subscription = Log.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            // ToList copies the matches inside the lock, so a caller can enumerate them while
            // further lines are written.
            lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        }
    }

    public bool Any(string fragment)
    {
        lock (_lines) return _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose() => _subscription.Dispose();
}
