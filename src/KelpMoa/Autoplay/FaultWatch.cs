using KelpMoa.Engine;

namespace KelpMoa.Autoplay;

/// <summary>Catches the first exception game code throws or logs, which fails the autoplay.</summary>
public sealed class FaultWatch : ILogSink, IDisposable
{
    private readonly World _world;
    private readonly IDisposable _sink;

    public FaultWatch(World world)
    {
        _world = world;
        _world.ComponentFailed += OnComponentFailed;
        _sink = Log.AddSink(this);
    }

    /// <summary>The first fault seen, or null.</summary>
    public string? Fault { get; private set; }

    public void Write(LogLevel level, string message)
    {
        // Handlers and routines that catch what they throw still log it with its stack.
        if (level >= LogLevel.Error && message.Contains("Exception", StringComparison.Ordinal)) Fault ??= message;
    }

    public void Dispose()
    {
        _world.ComponentFailed -= OnComponentFailed;
        _sink.Dispose();
    }

    private void OnComponentFailed(object? source, Exception ex) => Fault ??= $"{source?.ToString() ?? "a tween"} threw: {ex}";
}
