/*
 * Registers itself as a log sink on construction and unregisters on disposal, storing "Level
 * message" strings that tests match by prefix; the lock and the copied array let Lines be read
 * while Write adds.
 */
namespace KelpMoa.Engine.Tests;

/// <summary>Collects log lines while in scope.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<string> _lines = [];
    private readonly IDisposable _registration;

    public LogCapture() => _registration = Log.AddSink(this);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add($"{level} {message}");
    }

    public void Dispose() => _registration.Dispose();
}
