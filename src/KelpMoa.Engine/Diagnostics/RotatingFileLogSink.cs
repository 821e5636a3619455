namespace KelpMoa.Engine;

/// <summary>
/// Appends time-stamped log lines to a file a player can attach to a report. When the file passes
/// <see cref="MaxBytes"/> it becomes "name.1.log" (the older ones move up one), and only
/// <see cref="KeptFiles"/> files are kept, so the log never grows past a few megabytes.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const string FileName = "kelpmoa.log";

    /// <summary>The log's folder inside the game's data folder.</summary>
    public const string FolderName = "logs";
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private readonly Lock _lock = new();
    private readonly TimeProvider _time;
    private StreamWriter? _writer;

    public RotatingFileLogSink(string folder, TimeProvider? time = null, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        Folder = folder;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        _time = time ?? TimeProvider.System;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    public string CurrentPath => Path.Combine(Folder, FileName);

    public void Write(LogLevel level, string message)
    {
        var line = $"{_time.GetUtcNow():yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}";
        lock (_lock)
        {
            var writer = _writer ??= Open();
            if (writer.BaseStream.Length > 0 && writer.BaseStream.Length + line.Length > MaxBytes)
            {
                writer.Dispose();
                Rotate();
                writer = _writer = Open();
            }
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    /// <summary>The log file of one generation: 0 is the current one.</summary>
    public string PathOf(int generation) =>
        generation == 0 ? CurrentPath : Path.Combine(Folder, $"{Path.GetFileNameWithoutExtension(FileName)}.{generation}.log");

    private void Rotate()
    {
        File.Delete(PathOf(KeptFiles - 1));
        for (var generation = KeptFiles - 2; generation >= 0; generation--)
        {
            if (File.Exists(PathOf(generation))) File.Move(PathOf(generation), PathOf(generation + 1));
        }
    }

    // Flushed line by line, so a crash leaves every line before it in the file; others may read it meanwhile.
    private StreamWriter Open() =>
        new(new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
}
