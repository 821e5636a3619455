/*
 * Sends mouse events through a PointerTranslator and compares the touches and scrolls the game
 * sees after one tick. The window is wider than the game, so the tests cover both the conversion
 * from window to game coordinates and the bars beside the picture. The translator remembers
 * whether a press began inside the game area, and that decides what later moves and releases mean.
 */
using System.Numerics;
using KelpMoa.Engine.Desktop.Display;
using KelpMoa.Engine.Desktop.InputDevices;

namespace KelpMoa.Engine.Desktop.Tests;

public class PointerTranslatorTests
{
    // A 1000 x 960 window shows the 540 x 960 game between bars 230 pixels wide.
    private static readonly Letterbox _area = Letterbox.Fit(1000, 960, 540, 960);

    /// <summary>
    /// Applies the whole sequence before a single tick, so the result holds every event of that
    /// frame in order. The screen size is set to the letterbox area, which makes one window pixel
    /// one game pixel.
    /// </summary>
    private static IReadOnlyList<PointerInput> Touches(params MouseEvent[] mouse)
    {
        var world = new World();
        world.App.SetScreenSize(_area.Width, _area.Height);
        var pointer = new PointerTranslator(world.Input);
        foreach (var e in mouse) pointer.Apply(e, _area);
        world.Tick(1 / 60f);
        return world.Input.PointerEvents;
    }

    [Fact]
    public void A_press_drag_and_release_become_one_touch_in_game_screen_space()
    {
        // The bar's 230 pixels come off x, and y is turned over: (330, 160) becomes (330 - 230,
        // 960 - 160) = (100, 800).
        var touches = Touches(
            new(MouseEventKind.LeftDown, 330, 160),
            new(MouseEventKind.Move, 380, 260),
            new(MouseEventKind.LeftUp, 400, 300));

        // Screen space has its origin at the bottom-left of the game area.
        Assert.Equal(
        [
            new PointerInput(PointerPhase.Down, 0, new Vector2(100, 800)),
            new PointerInput(PointerPhase.Move, 0, new Vector2(150, 700)),
            new PointerInput(PointerPhase.Up, 0, new Vector2(170, 660)),
        ], touches);
    }

    [Fact]
    public void The_wheel_scrolls_at_the_mouse_in_game_screen_space_but_not_over_the_bars()
    {
        var world = new World();
        world.App.SetScreenSize(_area.Width, _area.Height);
        var pointer = new PointerTranslator(world.Input);
        pointer.Apply(new(MouseEventKind.Wheel, 330, 160, -2), _area);
        // x = 100 lies on the left bar, which ends at 230, so only the first turn may arrive.
        pointer.Apply(new(MouseEventKind.Wheel, 100, 160, 3), _area);
        world.Tick(1 / 60f);

        Assert.Equal([new ScrollInput(new Vector2(100, 800), -2)], world.Input.ScrollEvents);
        Assert.Empty(world.Input.PointerEvents);
    }

    [Fact]
    public void Mouse_moves_without_a_press_and_presses_on_the_bars_are_not_touches()
    {
        var touches = Touches(
            new(MouseEventKind.Move, 300, 100),
            new(MouseEventKind.LeftDown, 100, 200),   // on the left bar
            new(MouseEventKind.Move, 300, 200),       // dragged into the game: still the bar's press
            new(MouseEventKind.LeftUp, 300, 200));

        Assert.Empty(touches);
    }

    [Fact]
    public void A_drag_that_leaves_the_game_area_keeps_its_touch_until_release()
    {
        var touches = Touches(
            new(MouseEventKind.LeftDown, 300, 100),
            new(MouseEventKind.Move, 900, 100),
            new(MouseEventKind.LeftUp, 900, 100));

        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Up], touches.Select(e => e.Phase));
        // 900 - 230 = 670 is beyond the 540-pixel game width: a touch that has begun is followed
        // outside the area and its position isn't clamped.
        Assert.Equal(670, touches[^1].ScreenPosition.X);
    }
}
