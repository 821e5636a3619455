using System.Runtime.InteropServices;
using KelpMoa.Engine.Desktop.InputDevices;
using StbImageSharp;

namespace KelpMoa.Engine.Desktop.Display;

/// <summary>
/// Puts a PNG of our own art on the window (title bar, task bar, switcher) in place of MonoGame's default;
/// SDL takes it as a surface of the decoded pixels. A missing or unreadable file leaves the default.
/// </summary>
internal static unsafe class WindowIcon
{
    private const uint SdlPixelFormatAbgr8888 = 0x16762004;

    public static void Set(IntPtr window, string pngPath)
    {
        ImageResult image;
        try
        {
            using var file = File.OpenRead(pngPath);
            image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"window icon {pngPath} not shown ({e.Message})");
            return;
        }

        var sdl = SdlMouseWatch.LoadSdl();
        var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)
            NativeLibrary.GetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom");
        var setIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(sdl, "SDL_SetWindowIcon");
        var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(sdl, "SDL_FreeSurface");
        fixed (byte* pixels = image.Data)
        {
            // RGBA bytes in memory are SDL's ABGR8888 on a little-endian machine; SDL copies them for the icon.
            var surface = create(pixels, image.Width, image.Height, 32, image.Width * 4, SdlPixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return;
            setIcon(window, surface);
            free(surface);
        }
    }
}
