/*
 * Turns quads and text runs into textured vertices for one batch, with pictures and glyphs placed
 * on shared atlas pages. A frame runs from Begin, which paints the background as its first quad,
 * through DrawQuad and DrawText calls, to End, which flushes the batch. Text takes one of two
 * paths: a run kept from this frame or the previous one is replayed as stored quads, while a new
 * one is laid out, aligned and drawn through the font, its quads being stored on the way. Colours
 * are premultiplied by alpha before they reach a vertex.
 */
using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>Draws the engine's quads and text runs with MonoGame, in the order they arrive.</summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    // Offsets of the copies drawn under a glyph to make its outline, in units of the outline width.
    private static readonly XnaVector2[] _outlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly QuadBatch _batch;
    private readonly PageTextures _pages;
    private readonly FontTextMeasurer _text;
    private readonly KeptGlyphs _keptGlyphs = new();

    /// <summary>A renderer whose pictures and (through <paramref name="fonts"/>) glyphs share atlas pages.</summary>
    public MonoGameRenderer(GraphicsDevice graphicsDevice, FontTextMeasurer text, FontLibrary fonts)
    {
        _batch = new QuadBatch(graphicsDevice);
        _pages = new PageTextures(graphicsDevice);
        _text = text;
        // From here on the font rasterises into blocks of these pages, so the pages must exist
        // first. The font library stays the caller's to dispose.
        fonts.PlaceGlyphsIn(_pages.NextGlyphBlock);
    }

    /// <summary>Atlas pages in use.</summary>
    public int PageCount => _pages.PageCount;

    /// <summary>Draw calls of the last finished frame.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int windowWidth, int windowHeight, Color clearColor)
    {
        _batch.Begin(windowWidth, windowHeight);
        // A quad rather than a device clear: the clear colour must fill only the letterboxed area.
        DrawQuad(new Quad
        {
            TopLeft = new(0, 0),
            TopRight = new(windowWidth, 0),
            BottomRight = new(windowWidth, windowHeight),
            BottomLeft = new(0, windowHeight),
            Color = clearColor,
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawQuad(in Quad quad)
    {
        _batch.SetClip(quad.Clip);
        var color = Premultiplied(quad.Color);
        VertexPositionColorTexture topLeft, topRight, bottomLeft, bottomRight;
        Texture2D texture;
        if (quad.Texture is null)
        {
            // A plain quad samples the white patch of the page already bound.
            texture = _pages.PageForPlainQuad(_batch.Texture);
            // All four corners share one UV, so the quad shows its vertex colour alone.
            var white = _pages.WhiteUv;
            topLeft = Vertex(quad.TopLeft, white, color);
            topRight = Vertex(quad.TopRight, white, color);
            bottomLeft = Vertex(quad.BottomLeft, white, color);
            bottomRight = Vertex(quad.BottomRight, white, color);
        }
        else
        {
            // A picture that gets no place on a page is skipped and the rest of the frame goes on.
            if (_pages.Get(quad.Texture) is not { } placed) return;
            texture = placed.Texture;
            topLeft = Vertex(quad.TopLeft, placed.Uv(quad.UvTopLeft), color);
            topRight = Vertex(quad.TopRight, placed.Uv(quad.UvTopRight), color);
            bottomLeft = Vertex(quad.BottomLeft, placed.Uv(quad.UvBottomLeft), color);
            bottomRight = Vertex(quad.BottomRight, placed.Uv(quad.UvBottomRight), color);
        }
        _batch.DrawQuad(texture, ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
    }

    public void DrawText(in TextRun run)
    {
        // FontLibrary.Get raises sizes to at least 1, so a size of zero or less has to be stopped
        // here to draw nothing.
        if (string.IsNullOrEmpty(run.Text) || run.FontSize <= 0) return;
        _batch.SetClip(run.Clip);
        // The lookup compares bounds, colour, clip and the other fields, so a label that moved or
        // was recoloured misses and is drawn afresh.
        if (_keptGlyphs.Find(run) is { } kept)
        {
            _batch.DrawKept(kept);
            return;
        }
        // While this list is set, the batch stores the run's glyph quads in it; the finally block
        // detaches it even if drawing throws, before another run starts.
        _batch.Keeping = _keptGlyphs.Keep(run);
        try
        {
            DrawGlyphs(run);
        }
        finally
        {
            _batch.Keeping = null;
        }
    }

    private void DrawGlyphs(in TextRun run)
    {
        var lineSpacing = run.LineSpacing > 0 ? run.LineSpacing : 1f;
        var layout = _text.Layout(run.Text, run.FontSize, run.Wrap ? run.Bounds.Width : null, lineSpacing);
        var (column, row) = AlignmentFactors(run.Alignment);
        // Row shifts the block by a share of the free height. Text taller than its bounds
        // overflows: height 100, layout 140 and row 0.5 start it 20 pixels above the top.
        var top = run.Bounds.Y + (run.Bounds.Height - layout.Height) * row;
        var color = Premultiplied(run.Color);
        var outlineColor = Premultiplied(run.OutlineColor);

        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var (text, width) = layout.Lines[i];
            if (text.Length == 0) continue;
            // Whole pixels keep the glyphs as sharp as the atlas rasterised them.
            var origin = new XnaVector2(
                MathF.Round(run.Bounds.X + (run.Bounds.Width - width) * column),
                MathF.Round(top + i * layout.LineAdvance));
            if (run.OutlineWidth > 0)
            {
                // Every outline copy of a line goes down before its fill, which would otherwise be
                // covered.
                foreach (var offset in _outlineOffsets)
                    layout.Font.DrawText(_batch, text, origin + offset * run.OutlineWidth, outlineColor);
            }
            layout.Font.DrawText(_batch, text, origin, color);
        }
    }

    public void End()
    {
        _batch.Flush();
        DrawCalls = _batch.DrawCalls;
        // Must run once per frame: a second call in a row would forget the runs just drawn.
        _keptGlyphs.EndFrame();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _pages.Dispose();
    }

    private static (float Column, float Row) AlignmentFactors(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        TextAlignment.LowerRight => (1f, 1f),
        _ => (0f, 0f),
    };

    private static XnaColor Premultiplied(Color color)
    {
        // Clamping comes before multiplying, so no channel exceeds alpha: red 1 at alpha 0.5
        // becomes 0.5.
        var alpha = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(Math.Clamp(color.R, 0f, 1f) * alpha, Math.Clamp(color.G, 0f, 1f) * alpha, Math.Clamp(color.B, 0f, 1f) * alpha, alpha);
    }

    private static VertexPositionColorTexture Vertex(System.Numerics.Vector2 position, System.Numerics.Vector2 uv, XnaColor color) =>
        new(new XnaVector3(position.X, position.Y, 0), color, new XnaVector2(uv.X, uv.Y));
}
