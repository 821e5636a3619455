using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KelpMoa.Engine.Desktop.InputDevices;

/// <summary>
/// Receives mouse button and motion events straight from SDL, under MonoGame's window. MonoGame itself only
/// reports the mouse's current state once a frame, which loses a click that begins and ends between two
/// frames, as a touchpad tap does, and a wheel turn only as a running total.
/// </summary>
internal sealed unsafe class SdlMouseWatch : IDisposable
{
    private const uint SdlMouseMotion = 0x400;
    private const uint SdlMouseButtonDown = 0x401;
    private const uint SdlMouseButtonUp = 0x402;
    private const uint SdlMouseWheel = 0x403;
    private const uint SdlWheelFlipped = 1;
    private const byte SdlLeftButton = 1;

    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> _removeWatch;
    private readonly List<MouseEvent> _pending = [];
    private readonly Lock _pendingLock = new();
    private GCHandle _self;
    // A wheel event carries no position in older SDL builds; the last motion tells where the mouse is.
    private int _lastX, _lastY;

    public SdlMouseWatch()
    {
        var sdl = LoadSdl();
        var addWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)
            NativeLibrary.GetExport(sdl, "SDL_AddEventWatch");
        _removeWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)
            NativeLibrary.GetExport(sdl, "SDL_DelEventWatch");
        _self = GCHandle.Alloc(this);
        addWatch(&OnEvent, GCHandle.ToIntPtr(_self));
    }

    /// <summary>Moves the events received since the last call into <paramref name="into"/>, oldest first.</summary>
    public void TakeEvents(List<MouseEvent> into)
    {
        lock (_pendingLock)
        {
            into.AddRange(_pending);
            _pending.Clear();
        }
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        _removeWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr self, IntPtr sdlEvent)
    {
        // SDL_MouseMotionEvent and SDL_MouseButtonEvent share the layout used here:
        // type at 0, button at 16 (button events only), x at 20, y at 24.
        // SDL_MouseWheelEvent: vertical notches at 20, direction at 24.
        var bytes = (byte*)sdlEvent;
        var type = *(uint*)bytes;
        if (type == SdlMouseWheel)
        {
            var notches = *(int*)(bytes + 20) * (*(uint*)(bytes + 24) == SdlWheelFlipped ? -1 : 1);
            if (notches != 0 && GCHandle.FromIntPtr(self).Target is SdlMouseWatch wheelWatch)
            {
                lock (wheelWatch._pendingLock)
                    wheelWatch._pending.Add(new MouseEvent(MouseEventKind.Wheel, wheelWatch._lastX, wheelWatch._lastY, notches));
            }
            return 0;
        }
        MouseEventKind? kind = type switch
        {
            SdlMouseMotion => MouseEventKind.Move,
            SdlMouseButtonDown when bytes[16] == SdlLeftButton => MouseEventKind.LeftDown,
            SdlMouseButtonUp when bytes[16] == SdlLeftButton => MouseEventKind.LeftUp,
            _ => null,
        };
        if (kind is { } k && GCHandle.FromIntPtr(self).Target is SdlMouseWatch watch)
        {
            var (x, y) = (*(int*)(bytes + 20), *(int*)(bytes + 24));
            lock (watch._pendingLock)
            {
                (watch._lastX, watch._lastY) = (x, y);
                watch._pending.Add(new MouseEvent(k, x, y));
            }
        }
        return 0;
    }

    /// <summary>The SDL library MonoGame has already loaded (looked up by the same names it ships).</summary>
    internal static IntPtr LoadSdl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, name), NativePath(name), name })
            {
                if (NativeLibrary.TryLoad(path, out var handle)) return handle;
            }
        }
        throw new DllNotFoundException("SDL2, which MonoGame's desktop window runs on, could not be found.");
    }

    private static string NativePath(string name) =>
        Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name);
}
