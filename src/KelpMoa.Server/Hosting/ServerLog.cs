/*
 * Filters log lines by level, stamps them with UTC time and writes them to one shared writer.
 * Debug, Info, Warn and Error all go through Write, which returns before formatting when the level
 * is below Minimum and holds the lock only for the output.
 */
namespace KelpMoa.Server.Hosting;

/// <summary>
/// Declared in rising severity, because IsEnabled compares the numeric values.
/// </summary>
public enum ServerLogLevel
{
    Debug,
    Info,
    Warn,
    Error,
}

/// <summary>
/// One console log for the whole server. Lines carry the session and role they concern, so a
/// refused report can be traced to the player who sent it.
/// </summary>
public sealed class ServerLog(ServerLogLevel minimum, TextWriter? output = null, TimeProvider? time = null)
{
    private readonly TextWriter _output = output ?? Console.Out;
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly object _gate = new();

    public ServerLogLevel Minimum { get; } = minimum;

    public bool IsEnabled(ServerLogLevel level) => level >= Minimum;

    public void Debug(string line, long session = 0, uint role = 0) => Write(ServerLogLevel.Debug, line, session, role);

    public void Info(string line, long session = 0, uint role = 0) => Write(ServerLogLevel.Info, line, session, role);

    public void Warn(string line, long session = 0, uint role = 0) => Write(ServerLogLevel.Warn, line, session, role);

    public void Error(string line, long session = 0, uint role = 0) => Write(ServerLogLevel.Error, line, session, role);

    private void Write(ServerLogLevel level, string line, long session, uint role)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        // Session 0 means no session and hides the role too: session 7 with role 42 gives "[s7
        // r42] ", with role 0 "[s7] ".
        string scope = session == 0 ? "" : role == 0 ? $"[s{session}] " : $"[s{session} r{role}] ";
        string text = $"{_time.GetUtcNow():yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {scope}{line}";
        // Keeps concurrent lines whole; the time is taken before the lock, so neighbouring lines
        // can be slightly out of order.
        lock (_gate)
        {
            _output.WriteLine(text);
        }
    }

    private static string LevelName(ServerLogLevel level) => level switch
    {
        ServerLogLevel.Debug => "DEBUG",
        ServerLogLevel.Info => "INFO ",
        ServerLogLevel.Warn => "WARN ",
        _ => "ERROR",
    };
}
