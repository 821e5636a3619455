namespace KelpMoa.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go (console, a file, a test's capture, datagram forwarding).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The one logger of the process. Lines below <see cref="MinLevel"/> are dropped; sinks are pluggable.</summary>
public static class Log
{
    private static readonly Lock _sinksLock = new();
    private static ILogSink[] _sinks = [];

    public static LogLevel MinLevel { get; set; } = LogLevel.Debug;

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (_sinksLock) _sinks = [.. _sinks, sink];
        return new Removal(sink);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A failing sink must not take the caller down with it; the other sinks still get the line.
            }
        }
    }

    private sealed class Removal(ILogSink sink) : IDisposable
    {
        public void Dispose()
        {
            lock (_sinksLock) _sinks = _sinks.Where(s => s != sink).ToArray();
        }
    }
}

/// <summary>Writes "[level] message" lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}
