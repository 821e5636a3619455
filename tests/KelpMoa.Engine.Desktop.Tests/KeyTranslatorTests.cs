/*
 * Feeds raw key presses and releases into a KeyTranslator and checks what the game then reads from
 * the world's input. Calls between two ticks belong to one frame, and the tick makes them visible
 * to GetKeyDown and GetKey, so each test asserts only after ticking.
 */
using KelpMoa.Engine.Desktop.InputDevices;
using Microsoft.Xna.Framework.Input;

namespace KelpMoa.Engine.Desktop.Tests;

public class KeyTranslatorTests
{
    [Fact]
    public void A_tap_within_one_frame_is_still_a_back_key_press()
    {
        var world = new World();
        var keys = new KeyTranslator(world.Input);

        keys.OnKeyDown(Keys.Escape);
        keys.OnKeyUp(Keys.Escape);
        world.Tick(1 / 60f);

        // Press and release fell in one frame, so the key counts as pressed in this frame yet is
        // no longer held.
        Assert.True(world.Input.GetKeyDown(KeyCode.Escape));
        Assert.False(world.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Auto_repeat_of_a_held_key_is_one_press_and_unknown_keys_are_ignored()
    {
        var world = new World();
        var keys = new KeyTranslator(world.Input);

        keys.OnKeyDown(Keys.Escape);
        world.Tick(1 / 60f);
        keys.OnKeyDown(Keys.Escape);
        keys.OnKeyDown(Keys.PrintScreen);
        world.Tick(1 / 60f);

        // The first tick used up the press; the repeated key-down must not start another, though
        // the key still counts as held.
        Assert.False(world.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(world.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void F11_and_alt_enter_toggle_full_screen_once_per_press_and_never_reach_the_game()
    {
        var world = new World();
        var toggles = 0;
        var keys = new KeyTranslator(world.Input) { ToggleFullscreen = () => toggles++ };

        keys.OnKeyDown(Keys.F11);
        keys.OnKeyDown(Keys.F11);
        keys.OnKeyUp(Keys.F11);
        keys.OnKeyDown(Keys.LeftAlt);
        keys.OnKeyDown(Keys.Enter);
        keys.OnKeyUp(Keys.Enter);
        keys.OnKeyUp(Keys.LeftAlt);
        world.Tick(1 / 60f);
        // One toggle comes from F11, whose second key-down is only a repeat, and one from Enter
        // while Alt is held.
        Assert.Equal(2, toggles);
        Assert.False(world.Input.GetKeyDown(KeyCode.Return));
        Assert.False(world.Input.GetKeyDown(KeyCode.F11));

        keys.OnKeyDown(Keys.Enter);
        world.Tick(1 / 60f);
        Assert.True(world.Input.GetKeyDown(KeyCode.Return));
        Assert.Equal(2, toggles);
    }
}
