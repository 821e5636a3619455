using KelpMoa.Engine;

namespace KelpMoa;

/// <summary>The game's log in the user's data folder, beside the console, so a player can attach it to a report.</summary>
public static class GameLogFile
{
    /// <summary>Starts writing the log file; null (and a line on the console) when the folder cannot be written.</summary>
    public static IDisposable? Open()
    {
        var folder = Path.Combine(AppServices.DefaultPersistentDataPath("kelpmoa"), RotatingFileLogSink.FolderName);
        try
        {
            var sink = new RotatingFileLogSink(folder);
            var removal = Log.AddSink(sink);
            Log.Info("log file " + sink.CurrentPath);
            return new Closing(removal, sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"no log file in {folder} ({e.Message}); logging to the console only");
            return null;
        }
    }

    private sealed class Closing(IDisposable removal, RotatingFileLogSink sink) : IDisposable
    {
        public void Dispose()
        {
            removal.Dispose();
            sink.Dispose();
        }
    }
}
