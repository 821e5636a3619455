namespace KelpMoa.Engine.Desktop;

/// <summary>How the desktop host opens its window and paces its frames.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "KelpMoa";

    /// <summary>
    /// The game area's ratio, letterboxed in any window, and the window's size unless <see cref="FitToDisplay"/>;
    /// the height is also the most a fitted window grows to.
    /// </summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>
    /// Open the window where the settings last left it (size, position, full screen), or on a first start as large
    /// as the display's usable area allows; and remember it again on closing.
    /// </summary>
    public bool FitToDisplay { get; init; }

    /// <summary>A PNG shown as the window's icon; MonoGame's own when null.</summary>
    public string? IconPath { get; init; }

    /// <summary>Frames to run (drawn or, on a still screen, skipped) before closing; null runs until the game quits or the window is closed.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Draw as fast as possible, ignoring the target frame rate and vertical sync (benchmarks).</summary>
    public bool Unthrottled { get; init; }
}
