/*
 * Checks how pictures are packed into atlas pages, how their edges are bled into the padding, and
 * how sprite coordinates map onto a page. The packing test replays each row of Placements against
 * a fresh AtlasPages and keeps its own list of occupied rectangles, so it proves that nothing
 * overlaps without fixing exact positions. TextureOf supplies textures of a chosen size without
 * image data and serves other tests too.
 */
using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Rendering.Atlas;

namespace KelpMoa.Engine.Tests.Rendering;

public sealed class AtlasPagesTests
{
    /// <summary>Page size, padding, the pictures placed in order, and the page each one must land on (-1: too large for any).</summary>
    public static TheoryData<string, int, int, (int W, int H)[], int[]> Placements => new()
    {
        // The white patch (3x3 with padding 1) sits top-left; two pictures fill the row beside it, two the row below.
        { "fits beside the white patch", 64, 1, [(29, 30), (28, 30), (30, 30), (30, 30)], [0, 0, 0, 0] },
        { "overflow opens a new page and later pictures stay there", 64, 1, [(60, 30), (60, 30), (10, 10)], [0, 1, 1] },
        { "padding counts: 63 fits 64 without padding only", 64, 1, [(62, 20), (63, 20)], [0, -1] },
        { "no padding packs edge to edge", 64, 0, [(63, 32), (64, 31), (64, 2)], [0, 0, 1] },
        { "never rotated: 40x20 where only 20x40 would fit opens a page", 64, 0, [(43, 64), (40, 20), (20, 20)], [0, 1, 1] },
        { "mixed sizes fill the room beside and under a tall one", 64, 0, [(40, 60), (20, 20), (20, 20), (60, 4)], [0, 0, 0, 0] },
        { "larger than a page keeps its own texture", 64, 2, [(61, 10), (10, 10)], [-1, 0] },
        { "a whole page cannot share the corner with the white patch", 64, 0, [(64, 64), (64, 63), (10, 10)], [-1, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Pictures_land_on_the_expected_pages_with_their_own_size_inside_the_page_and_apart_with_their_padding(
        string what, int pageSize, int padding, (int W, int H)[] pictures, int[] expectedPages)
    {
        var pages = new AtlasPages(pageSize, padding);
        // The white patch is one pixel plus its padding on both sides: 3 with padding 1, and 1
        // without padding.
        var patch = 1 + 2 * padding;
        var taken = new List<(int Page, int X, int Y, int W, int H)>();
        for (var i = 0; i < pictures.Length; i++)
        {
            var slot = pages.Place(pictures[i].W, pictures[i].H);
            Assert.True(expectedPages[i] == (slot?.Page ?? -1), $"{what}: picture {i} on page {slot?.Page}, expected {expectedPages[i]}");
            // A picture too large for a page gets no slot; it occupies nothing, so the geometry
            // checks do not apply.
            if (slot is not { } s) continue;
            Assert.Equal((pictures[i].W, pictures[i].H), (s.Width, s.Height));
            // The slot covers the bare picture; its ring adds the padding on each side. A 62 wide
            // picture with padding 1 has a 64 wide ring and just fits a 64 page, while 63 would
            // need 65.
            var ring = (s.Page, X: s.X - padding, Y: s.Y - padding, W: s.Width + 2 * padding, H: s.Height + 2 * padding);
            Assert.True(ring.X >= 0 && ring.Y >= 0 && ring.X + ring.W <= pageSize && ring.Y + ring.H <= pageSize, $"{what}: picture {i} leaves the page");
            // The first picture seen on a page also reserves that page's top-left corner, because
            // the white patch is repeated on each page.
            if (!taken.Any(t => t.Page == s.Page)) taken.Add((s.Page, 0, 0, patch, patch));
            foreach (var other in taken.Where(t => t.Page == s.Page))
            {
                // Rectangles that merely touch count as apart, which lets pictures without padding
                // sit edge to edge.
                var apart = ring.X >= other.X + other.W || other.X >= ring.X + ring.W || ring.Y >= other.Y + other.H || other.Y >= ring.Y + ring.H;
                Assert.True(apart, $"{what}: picture {i} overlaps what was placed before");
            }
            taken.Add(ring);
        }
        // Pages are numbered from 0, so the count is the highest expected page plus one. If no
        // picture were placed, DefaultIfEmpty would still make this expect one page.
        Assert.Equal(expectedPages.Where(p => p >= 0).DefaultIfEmpty(0).Max() + 1, pages.PageCount);
    }

    [Fact]
    public void Bleed_copies_the_edge_pixels_into_the_ring_corners_included()
    {
        int[] picture = [1, 2, 3, 4, 5, 6]; // 3 x 2
        // A ring of 1 turns 3 x 2 into 5 x 4; each corner repeats the nearest corner pixel, so
        // sampling just outside the picture meets its own colour.
        var ringed = Bleed.Extrude<int>(picture, 3, 2, 1);
        int[] expected =
        [
            1, 1, 2, 3, 3,
            1, 1, 2, 3, 3,
            4, 4, 5, 6, 6,
            4, 4, 5, 6, 6,
        ];
        Assert.Equal(expected, ringed);
        Assert.Equal(picture, Bleed.Extrude<int>(picture, 3, 2, 0));
    }

    [Fact]
    public void Page_coordinates_of_a_sprite_region_fall_on_the_same_pixels_of_its_slot()
    {
        var pages = new AtlasPages(256, 1);
        var slot = pages.Place(64, 32)!.Value;
        var sprite = new Sprite("part", TextureOf(64, 32), new Rect(8, 4, 16, 20));

        // Uv takes points relative to the sprite's region, which starts at (8, 4) in the texture.
        // Point (0.5, 10.5) must therefore land 8.5 right and 14.5 down from the slot's corner.
        foreach (var (x, y) in new[] { (0f, 0f), (16f, 20f), (0.5f, 10.5f) })
        {
            var onPage = slot.PageUv(sprite.Uv(x, y)) * 256;
            Assert.Equal(slot.X + 8 + x, onPage.X, 3);
            Assert.Equal(slot.Y + 4 + y, onPage.Y, 3);
        }
        // The white patch's middle is a texel centre inside the patch on every page.
        Assert.Equal(new Vector2(1.5f / 256), pages.WhiteUv);
    }

    /// <summary>
    /// Fills in just the PNG signature and the start of the header chunk, up to width and height;
    /// the remaining bytes stay zero and there are no pixels. This works as long as creating a
    /// Texture reads no more than the size, so these textures cannot be decoded.
    /// </summary>
    internal static Texture TextureOf(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        // PNG stores its integers big-endian, unlike the WAV header used in the audio tests.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return new Texture($"{width}x{height}", png);
    }
}
