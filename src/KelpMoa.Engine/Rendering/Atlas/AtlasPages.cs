using System.Numerics;

namespace KelpMoa.Engine.Rendering.Atlas;

/// <summary>
/// Where pictures and glyph blocks live on a renderer's shared square pages, so that a screen's sprites and
/// its text draw from one texture. Pictures are placed on first use, on the newest page, so what one screen
/// loads together lands together; when it is full a new page opens. Every item keeps a ring of
/// <see cref="Padding"/> pixels that the backend fills with copies of its edge (<see cref="Bleed"/>), so
/// filtering at an edge reads what a texture of its own would. Every page starts with a white patch that
/// plain-coloured quads sample, so they need no texture of their own either.
/// </summary>
public sealed class AtlasPages
{
    /// <summary>The page size backends use: every picture of the game and the text of a session fit on one or two.</summary>
    public const int DefaultPageSize = 4096;

    /// <summary>Glyphs are rasterised into blocks of this size, one after another as they fill.</summary>
    public const int GlyphBlockWidth = 1024;
    public const int GlyphBlockHeight = 512;

    private readonly List<SkylinePacker> _pages = [];

    public AtlasPages(int pageSize = DefaultPageSize, int padding = 1)
    {
        if (pageSize < 4 * (padding + 1)) throw new ArgumentOutOfRangeException(nameof(pageSize), "the page is too small for its padding");
        PageSize = pageSize;
        Padding = padding;
        OpenPage();
    }

    public int PageSize { get; }

    public int Padding { get; }

    /// <summary>Pages opened so far; page 0 exists from the start.</summary>
    public int PageCount => _pages.Count;

    /// <summary>The texture coordinate, on every page, of the middle of its white patch.</summary>
    public Vector2 WhiteUv => new((Padding + 0.5f) / PageSize, (Padding + 0.5f) / PageSize);

    /// <summary>
    /// Takes room for a picture of this size on the newest page, or on a new one when it is full; null when
    /// the picture (with its padding) does not fit beside the white patch of an empty page, so it has to keep
    /// a texture of its own.
    /// </summary>
    public AtlasSlot? Place(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an item of {width}x{height} pixels");
        var padded = (Width: width + 2 * Padding, Height: height + 2 * Padding);
        var besidePatch = PageSize - WhitePatchSize;
        if (padded.Width > PageSize || padded.Height > PageSize || (padded.Width > besidePatch && padded.Height > besidePatch)) return null;
        if (!_pages[^1].TryPlace(padded.Width, padded.Height, out var x, out var y))
        {
            OpenPage();
            _pages[^1].TryPlace(padded.Width, padded.Height, out x, out y);
        }
        return new AtlasSlot(_pages.Count - 1, x + Padding, y + Padding, width, height, PageSize);
    }

    /// <summary>Room for a block of glyphs, placed like a picture.</summary>
    public AtlasSlot PlaceGlyphBlock() => Place(GlyphBlockWidth, GlyphBlockHeight)!.Value;

    /// <summary>The white patch: one pixel and its ring, in the top-left corner of every page.</summary>
    private int WhitePatchSize => 1 + 2 * Padding;

    private void OpenPage()
    {
        var page = new SkylinePacker(PageSize, PageSize);
        page.TryPlace(WhitePatchSize, WhitePatchSize, out _, out _);
        _pages.Add(page);
    }
}

/// <summary>A picture's place on an atlas page: the page's number and the picture's pixel rectangle on it (its padding ring around that).</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height, int PageSize)
{
    /// <summary>The page's texture coordinate of a coordinate of the picture itself (0..1, v down).</summary>
    public Vector2 PageUv(Vector2 uv) => new((X + uv.X * Width) / PageSize, (Y + uv.Y * Height) / PageSize);
}
