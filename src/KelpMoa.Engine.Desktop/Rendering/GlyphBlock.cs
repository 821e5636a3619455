using FontStashSharp;
using KelpMoa.Engine.Rendering.Atlas;
using Microsoft.Xna.Framework.Graphics;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>
/// A font atlas confined to one block of a shared page. FontStashSharp packs glyphs over its atlas's whole
/// width and height from the top, so the atlas ends at the block's right and bottom edges and starts with
/// everything left of the block and above it marked as taken.
/// </summary>
internal static class GlyphBlock
{
    private const int InitialNodes = 256;

    public static FontAtlas Over(Texture2D? page, AtlasSlot block)
    {
        var atlas = new FontAtlas(block.X + block.Width, block.Y + block.Height, InitialNodes, page);
        if (block.X > 0) atlas.AddSkylineLevel(0, 0, 0, block.X, block.Y + block.Height);
        if (block.Y > 0) atlas.AddSkylineLevel(atlas.NodesNumber - 1, block.X, 0, block.Width, block.Y);
        return atlas;
    }
}
