using Microsoft.Extensions.Logging;

namespace KelpMoa.Server.Common;

/// <summary>
/// The server's log as a logger factory, for a library that logs through Microsoft.Extensions.Logging
/// (Npgsql): its lines land in the same log, each marked with the library's name. A library's
/// information lines are its routine (Npgsql writes one for every command), so they count as debug
/// lines here; warnings and errors keep their level.
/// </summary>
public sealed class LibraryLog(ServerLog log, string library) : ILoggerFactory
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, library + ": ");

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException("the server's log is the only sink");

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLog log, string prefix) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && log.IsEnabled(Level(logLevel));

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            string line = prefix + formatter(state, exception) + (exception is null ? "" : ": " + exception.Message);
            switch (Level(logLevel))
            {
                case ServerLogLevel.Debug:
                    log.Debug(line);
                    break;
                case ServerLogLevel.Warn:
                    log.Warn(line);
                    break;
                default:
                    log.Error(line);
                    break;
            }
        }

        private static ServerLogLevel Level(LogLevel level) => level switch
        {
            LogLevel.Trace or LogLevel.Debug or LogLevel.Information => ServerLogLevel.Debug,
            LogLevel.Warning => ServerLogLevel.Warn,
            _ => ServerLogLevel.Error,
        };
    }
}
