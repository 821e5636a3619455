using KelpMoa.Engine.Settings;

namespace KelpMoa.Engine.Desktop.Display;

/// <summary>A screen rectangle in desktop pixels (SDL's display coordinates).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(ScreenRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}

/// <summary>
/// Where the window sits and how big it is, remembered in the settings between starts. The first start fits
/// the game's ratio into the display's usable area; a remembered placement is pulled back onto a display
/// when the screens have changed since.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>Room left for the title bar and frame a window manager adds outside the client area.</summary>
    public const int FrameAllowance = 40;

    public const int MinimumHeight = 320;

    /// <summary>The largest window of the game's ratio, at most <paramref name="maxHeight"/> high, centred in <paramref name="usable"/> with room for its frame.</summary>
    public static WindowPlacement FirstStart(ScreenRect usable, int aspectWidth, int aspectHeight, int maxHeight)
    {
        var height = Math.Min(maxHeight, usable.Height - FrameAllowance);
        height = Math.Min(Math.Max(height, MinimumHeight), usable.Height);
        var width = (int)((long)height * aspectWidth / aspectHeight);
        if (width > usable.Width)
        {
            width = usable.Width;
            height = (int)((long)width * aspectHeight / aspectWidth);
        }
        // The position is the client area's; the title bar above it must stay inside the usable area too.
        var free = usable.Height - height;
        return new WindowPlacement(
            usable.X + (usable.Width - width) / 2, usable.Y + Math.Min(free, Math.Max(free / 2, FrameAllowance)), width, height, false);
    }

    /// <summary>
    /// The remembered placement when it still fits on one of <paramref name="displays"/>; shrunk and moved onto
    /// the one it overlapped (or the first) otherwise.
    /// </summary>
    public static WindowPlacement Restore(WindowPlacement saved, IReadOnlyList<ScreenRect> displays, int aspectWidth, int aspectHeight, int maxHeight)
    {
        var window = new ScreenRect(saved.X, saved.Y, saved.Width, saved.Height);
        var display = displays.FirstOrDefault(d => d.Overlaps(window), displays[0]);
        if (saved.Width < 1 || saved.Height < 1) return FirstStart(display, aspectWidth, aspectHeight, maxHeight) with { Fullscreen = saved.Fullscreen };

        var width = Math.Min(saved.Width, display.Width);
        var height = Math.Min(saved.Height, display.Height);
        var x = Math.Clamp(saved.X, display.X, display.X + display.Width - width);
        var y = Math.Clamp(saved.Y, display.Y, display.Y + display.Height - height);
        return new WindowPlacement(x, y, width, height, saved.Fullscreen);
    }

    /// <summary>The placement in the settings, or null when none was stored yet.</summary>
    public static WindowPlacement? Load(SettingsStore settings) =>
        settings.HasKey(WidthKey) && settings.HasKey(HeightKey)
            ? new WindowPlacement(settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(WidthKey), settings.GetInt(HeightKey),
                settings.GetInt(FullscreenKey) != 0)
            : null;

    public void Save(SettingsStore settings)
    {
        settings.SetInt(XKey, X);
        settings.SetInt(YKey, Y);
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }
}
