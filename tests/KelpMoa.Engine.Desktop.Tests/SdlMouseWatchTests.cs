using System.Runtime.InteropServices;
using KelpMoa.Engine.Desktop.InputDevices;

namespace KelpMoa.Engine.Desktop.Tests;

/// <summary>Pushes real SDL events (no window needed) through the watch, so a wrong event layout shows here.</summary>
public unsafe class SdlMouseWatchTests
{
    private const uint SdlInitEvents = 0x4000;

    [Fact]
    public void Left_button_presses_moves_wheel_turns_and_releases_arrive_in_order_with_their_positions()
    {
        var sdl = SdlMouseWatch.LoadSdl();
        var init = (delegate* unmanaged[Cdecl]<uint, int>)NativeLibrary.GetExport(sdl, "SDL_InitSubSystem");
        var push = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(sdl, "SDL_PushEvent");
        Assert.Equal(0, init(SdlInitEvents));

        using var watch = new SdlMouseWatch();
        void Push(uint type, byte button, int x, int y)
        {
            var e = stackalloc byte[56];
            new Span<byte>(e, 56).Clear();
            *(uint*)e = type;
            e[16] = button;
            *(int*)(e + 20) = x;
            *(int*)(e + 24) = y;
            push(e);
        }
        void PushWheel(int notches, uint direction)
        {
            var e = stackalloc byte[56];
            new Span<byte>(e, 56).Clear();
            *(uint*)e = 0x403;
            *(int*)(e + 20) = notches;
            *(uint*)(e + 24) = direction;
            push(e);
        }
        Push(0x401, 1, 10, 20);    // left down
        Push(0x401, 3, 11, 21);    // right down: not a touch
        Push(0x400, 0, 30, 40);    // motion
        Push(0x402, 3, 31, 41);    // right up
        PushWheel(-2, 0);          // towards the player, where the mouse last moved to
        PushWheel(1, 1);           // "natural" scrolling reports flipped notches
        PushWheel(0, 0);           // a sideways turn only
        Push(0x402, 1, 50, 60);    // left up

        var events = new List<MouseEvent>();
        watch.TakeEvents(events);
        Assert.Equal(
        [
            new MouseEvent(MouseEventKind.LeftDown, 10, 20),
            new MouseEvent(MouseEventKind.Move, 30, 40),
            new MouseEvent(MouseEventKind.Wheel, 30, 40, -2),
            new MouseEvent(MouseEventKind.Wheel, 30, 40, -1),
            new MouseEvent(MouseEventKind.LeftUp, 50, 60),
        ], events);
    }
}
