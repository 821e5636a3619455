/*
 * Checks where the game window is placed: on a first start, when a remembered placement is
 * restored, and after a trip through the settings file. Sizes are worked out against the usable
 * area of the displays, with 540 x 960 as the game's size.
 */
using KelpMoa.Engine.Desktop.Display;
using KelpMoa.Engine.Settings;

namespace KelpMoa.Engine.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenRect _laptop = new(0, 0, 1366, 728);

    /// <summary>
    /// In the first case a height of 688 leaves 40 of 728 pixels free, and the width follows as 688
    /// * 540 / 960 = 387. In the last, 300 * 960 / 540 gives 533.
    /// </summary>
    [Theory]
    [InlineData(1366, 728, 387, 688)]     // a laptop with a task bar: the whole window, frame included, is on screen
    [InlineData(1920, 1040, 540, 960)]    // a tall display: never larger than the game's own size
    [InlineData(300, 900, 300, 533)]      // a narrow area: the width decides
    public void A_first_window_fits_the_usable_area_in_the_games_ratio(int usableWidth, int usableHeight, int width, int height)
    {
        var placed = WindowPlacement.FirstStart(new ScreenRect(0, 0, usableWidth, usableHeight), 540, 960, 960);

        Assert.Equal((width, height), (placed.Width, placed.Height));
        // Min keeps the range valid when less room than the frame allowance is left above the
        // window.
        Assert.InRange(placed.Y, Math.Min(WindowPlacement.FrameAllowance, usableHeight - height), usableHeight - height);
        Assert.InRange(placed.X, 0, usableWidth - width);
    }

    [Fact]
    public void A_remembered_window_stays_where_it_was_while_it_is_on_a_display()
    {
        var saved = new WindowPlacement(100, 20, 400, 700, false);

        Assert.Equal(saved, WindowPlacement.Restore(saved, [_laptop], 540, 960, 960));
    }

    [Fact]
    public void A_window_left_on_a_display_that_is_gone_comes_back_onto_the_remaining_one_and_fits_it()
    {
        var onSecondScreen = new WindowPlacement(2000, 100, 540, 960, true);

        var restored = WindowPlacement.Restore(onSecondScreen, [_laptop], 540, 960, 960);

        // The window is pushed back to x = 1366 - 540 = 826, and its height is cut from 960 to
        // 728, which leaves only y = 0.
        Assert.Equal(new WindowPlacement(826, 0, 540, 728, true), restored);
    }

    [Fact]
    public void The_placement_round_trips_through_the_settings_file()
    {
        // The random folder doesn't exist yet, so the first Load finds no placement.
        var path = Path.Combine(Path.GetTempPath(), Path.GetRandomFileName(), SettingsStore.FileName);
        var store = new SettingsStore(path);
        Assert.Null(WindowPlacement.Load(store));

        new WindowPlacement(-5, 30, 400, 711, true).Save(store);
        store.Flush();

        // A new store on the same path has to read the file, so the values can't come from the
        // first store's memory.
        Assert.Equal(new WindowPlacement(-5, 30, 400, 711, true), WindowPlacement.Load(new SettingsStore(path)));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
