using System.Numerics;
using KelpMoa.Engine.Desktop.Display;
using KelpMoa.Engine.Desktop.InputDevices;

namespace KelpMoa.Engine.Desktop.Tests;

public class PointerTranslatorTests
{
    // A 1000 x 960 window shows the 540 x 960 game between bars 230 pixels wide.
    private static readonly Letterbox _area = Letterbox.Fit(1000, 960, 540, 960);

    [Fact]
    public void A_press_drag_and_release_become_one_touch_in_game_screen_space()
    {
        var world = new World();
        world.App.SetScreenSize(_area.Width, _area.Height);
        var pointer = new PointerTranslator(world.Input);

        pointer.Sample(330, 160, leftButtonDown: true, _area);
        pointer.Sample(330, 160, leftButtonDown: true, _area);   // held still: nothing new
        pointer.Sample(380, 260, leftButtonDown: true, _area);
        pointer.Sample(400, 300, leftButtonDown: false, _area);
        world.Tick(1 / 60f);

        // Screen space has its origin at the bottom-left of the game area.
        Assert.Equal(
        [
            new PointerInput(PointerPhase.Down, 0, new Vector2(100, 800)),
            new PointerInput(PointerPhase.Move, 0, new Vector2(150, 700)),
            new PointerInput(PointerPhase.Up, 0, new Vector2(170, 660)),
        ], world.Input.PointerEvents);
    }

    [Fact]
    public void Mouse_moves_without_a_press_and_presses_on_the_bars_are_not_touches()
    {
        var world = new World();
        var pointer = new PointerTranslator(world.Input);

        pointer.Sample(300, 100, leftButtonDown: false, _area);
        pointer.Sample(400, 200, leftButtonDown: false, _area);
        pointer.Sample(100, 200, leftButtonDown: true, _area);   // on the left bar
        pointer.Sample(300, 200, leftButtonDown: true, _area);   // dragged into the game: still the bar's press
        pointer.Sample(300, 200, leftButtonDown: false, _area);
        world.Tick(1 / 60f);

        Assert.Empty(world.Input.PointerEvents);
    }

    [Fact]
    public void A_drag_that_leaves_the_game_area_keeps_its_touch_until_release()
    {
        var world = new World();
        world.App.SetScreenSize(_area.Width, _area.Height);
        var pointer = new PointerTranslator(world.Input);

        pointer.Sample(300, 100, leftButtonDown: true, _area);
        pointer.Sample(900, 100, leftButtonDown: true, _area);
        pointer.Sample(900, 100, leftButtonDown: false, _area);
        world.Tick(1 / 60f);

        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Up], world.Input.PointerEvents.Select(e => e.Phase));
        Assert.Equal(670, world.Input.PointerEvents[^1].ScreenPosition.X);
    }
}
