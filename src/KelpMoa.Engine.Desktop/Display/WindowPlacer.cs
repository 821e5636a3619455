using KelpMoa.Engine.Settings;
using Microsoft.Xna.Framework;

namespace KelpMoa.Engine.Desktop.Display;

/// <summary>
/// Opens the window where <see cref="WindowPlacement"/> says, switches it between windowed and full screen
/// (the desktop's own resolution, so the game stays letterboxed and taps land where they did), and writes
/// the placement back to the settings when the game closes.
/// </summary>
internal sealed class WindowPlacer(GameWindow window, GraphicsDeviceManager graphics, SettingsStore settings, DesktopHostOptions options)
{
    private WindowPlacement _windowed;

    /// <summary>Sets the back buffer before the device exists; the position follows in <see cref="Place"/>.</summary>
    public void Prepare()
    {
        var displays = SdlDisplays.UsableBounds();
        if (displays.Count == 0)
        {
            _windowed = new WindowPlacement(0, 0, options.WindowWidth, options.WindowHeight, false);
            return;
        }
        _windowed = WindowPlacement.Load(settings) is { } saved
            ? WindowPlacement.Restore(saved, displays, options.WindowWidth, options.WindowHeight, options.WindowHeight)
            : WindowPlacement.FirstStart(displays[0], options.WindowWidth, options.WindowHeight, options.WindowHeight);
        graphics.PreferredBackBufferWidth = _windowed.Width;
        graphics.PreferredBackBufferHeight = _windowed.Height;
        graphics.HardwareModeSwitch = false;
        Log.Info($"window {_windowed.Width}x{_windowed.Height} at {_windowed.X},{_windowed.Y}{(_windowed.Fullscreen ? ", full screen" : "")}");
    }

    /// <summary>Moves the created window to its place; MonoGame centres it while creating the device.</summary>
    public void Place()
    {
        window.Position = new Point(_windowed.X, _windowed.Y);
        if (_windowed.Fullscreen) SetFullscreen(true);
    }

    public void ToggleFullscreen() => SetFullscreen(!graphics.IsFullScreen);

    /// <summary>Remembers the windowed placement (kept from before full screen) and whether full screen was on.</summary>
    public void Remember()
    {
        if (!graphics.IsFullScreen) _windowed = Current();
        (_windowed with { Fullscreen = graphics.IsFullScreen }).Save(settings);
        settings.Flush();
    }

    private void SetFullscreen(bool on)
    {
        if (on == graphics.IsFullScreen) return;
        if (on) _windowed = Current();
        graphics.HardwareModeSwitch = false;
        graphics.IsFullScreen = on;
        graphics.PreferredBackBufferWidth = _windowed.Width;
        graphics.PreferredBackBufferHeight = _windowed.Height;
        graphics.ApplyChanges();
        if (!on) window.Position = new Point(_windowed.X, _windowed.Y);
    }

    private WindowPlacement Current()
    {
        var bounds = window.ClientBounds;
        return new WindowPlacement(window.Position.X, window.Position.Y, bounds.Width, bounds.Height, false);
    }
}
