using KelpMoa.Engine.Desktop.Display;

namespace KelpMoa.Engine.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window is all game
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // same ratio, bigger: no 1-pixel bars
    [InlineData(1000, 960, 230, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // too tall: bars above and below
    [InlineData(901, 700, 253, 0, 394, 700)]    // odd sizes round to whole pixels, centred
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window still gives a usable area
    public void Fits_the_game_ratio_centred_in_the_window(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight, 540, 960));
    }

    [Fact]
    public void Maps_window_pixels_to_game_screen_pixels_and_knows_the_bars()
    {
        var area = Letterbox.Fit(1000, 960, 540, 960);

        Assert.Equal(new System.Numerics.Vector2(0, 0), area.ToScreen(230, 0));
        Assert.Equal(new System.Numerics.Vector2(539, 959), area.ToScreen(769, 959));
        Assert.True(area.Contains(230, 0));
        Assert.True(area.Contains(769, 959));
        Assert.False(area.Contains(229, 500));
        Assert.False(area.Contains(770, 500));
    }
}
