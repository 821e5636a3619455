/*
 * Fills a 256 by 128 block at several atlas offsets with glyph rectangles of varying size,
 * checking each position until one no longer fits.
 */
using KelpMoa.Engine.Desktop.Rendering;
using KelpMoa.Engine.Rendering.Atlas;

namespace KelpMoa.Engine.Desktop.Tests;

public class GlyphBlockTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 700)]
    [InlineData(300, 0)]
    [InlineData(1500, 2100)]
    public void The_font_packs_glyphs_only_inside_its_block_until_the_block_is_full(int x, int y)
    {
        var block = new AtlasSlot(0, x, y, 256, 128, 4096);
        var atlas = GlyphBlock.Over(null, block);
        var placed = 0;
        // Sizes cycle unevenly between 9 and 48: 9, 18, 27, 36, 45, 14.
        for (var size = 9; ; size = size % 40 + 9)
        {
            int gx = 0, gy = 0;
            if (!atlas.AddRect(size, size + 3, ref gx, ref gy)) break;
            Assert.InRange(gx, x, x + 256 - size);
            Assert.InRange(gy, y, y + 128 - size - 3);
            placed++;
        }
        // The smallest rectangle is 9 by 12, so area allows at most 303.
        Assert.InRange(placed, 20, 256 * 128 / (9 * 12));
    }
}
