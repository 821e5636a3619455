namespace KelpMoa.Engine.Desktop;

/// <summary>How the desktop host opens its window and paces its frames.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "KelpMoa";

    /// <summary>Initial window size; its ratio is the game area's, which stays letterboxed when the window is resized.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Frames to run (drawn or, on a still screen, skipped) before closing; null runs until the game quits or the window is closed.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Draw as fast as possible, ignoring the target frame rate and vertical sync (benchmarks).</summary>
    public bool Unthrottled { get; init; }
}
