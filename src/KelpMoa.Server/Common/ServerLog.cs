namespace KelpMoa.Server.Common;

public enum ServerLogLevel
{
    Debug,
    Info,
    Warn,
    Error,
}

/// <summary>Text lines for people, or one JSON object a line for a log collector.</summary>
public enum ServerLogFormat
{
    Text,
    Json,
}

/// <summary>
/// One console log for the whole server. Lines carry the session and role they concern, so a
/// refused report can be traced to the player who sent it. Fields add what a collector should be
/// able to filter on; the text format leaves them out, because the line already says them.
/// </summary>
public sealed class ServerLog(ServerLogLevel minimum, TextWriter? output = null, ServerLogFormat format = ServerLogFormat.Text, TimeProvider? time = null)
{
    private readonly TextWriter _output = output ?? Console.Out;
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly object _gate = new();

    public ServerLogLevel Minimum { get; } = minimum;

    public bool IsEnabled(ServerLogLevel level) => level >= Minimum;

    public void Debug(string line, long session = 0, uint role = 0, LogFields? fields = null) => Write(ServerLogLevel.Debug, line, session, role, fields);

    public void Info(string line, long session = 0, uint role = 0, LogFields? fields = null) => Write(ServerLogLevel.Info, line, session, role, fields);

    public void Warn(string line, long session = 0, uint role = 0, LogFields? fields = null) => Write(ServerLogLevel.Warn, line, session, role, fields);

    public void Error(string line, long session = 0, uint role = 0, LogFields? fields = null) => Write(ServerLogLevel.Error, line, session, role, fields);

    private void Write(ServerLogLevel level, string line, long session, uint role, LogFields? fields)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        var now = _time.GetUtcNow();
        string text = format == ServerLogFormat.Json
            ? JsonLogLine.Format(now, level, line, session, role, fields)
            : $"{now:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {Scope(session, role)}{line}";
        lock (_gate)
        {
            _output.WriteLine(text);
        }
    }

    private static string Scope(long session, uint role) =>
        session == 0 ? "" : role == 0 ? $"[s{session}] " : $"[s{session} r{role}] ";

    private static string LevelName(ServerLogLevel level) => level switch
    {
        ServerLogLevel.Debug => "DEBUG",
        ServerLogLevel.Info => "INFO ",
        ServerLogLevel.Warn => "WARN ",
        _ => "ERROR",
    };
}
