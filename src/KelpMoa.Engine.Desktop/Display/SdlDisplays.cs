using System.Runtime.InteropServices;
using KelpMoa.Engine.Desktop.InputDevices;

namespace KelpMoa.Engine.Desktop.Display;

/// <summary>
/// The displays' usable areas (without task bars and docks) as SDL reports them; MonoGame only knows the
/// display mode, which on a laptop is taller than what a window can use.
/// </summary>
internal static unsafe class SdlDisplays
{
    private const uint SdlInitVideo = 0x20;

    /// <summary>One rectangle per display, the primary first; empty when SDL has no video (no display at all).</summary>
    public static IReadOnlyList<ScreenRect> UsableBounds()
    {
        var sdl = SdlMouseWatch.LoadSdl();
        var init = (delegate* unmanaged[Cdecl]<uint, int>)NativeLibrary.GetExport(sdl, "SDL_InitSubSystem");
        var count = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(sdl, "SDL_GetNumVideoDisplays");
        var usable = (delegate* unmanaged[Cdecl]<int, int*, int>)NativeLibrary.GetExport(sdl, "SDL_GetDisplayUsableBounds");
        if (init(SdlInitVideo) != 0) return [];

        var displays = new List<ScreenRect>();
        var rect = stackalloc int[4];
        for (var i = 0; i < count(); i++)
        {
            if (usable(i, rect) == 0 && rect[2] > 0 && rect[3] > 0) displays.Add(new ScreenRect(rect[0], rect[1], rect[2], rect[3]));
        }
        return displays;
    }
}
