using KelpMoa.Engine;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// Collects the log lines the current world writes while it is open; the log is the process's, and the
/// worlds of tests beside this one write to it too.
/// </summary>
public sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly World _world = World.Current;
    private readonly IDisposable _subscription;

    public LogLines() => _subscription = Log.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        if (World.CurrentOrNull != _world) return;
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
