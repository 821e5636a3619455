namespace KelpMoa.Engine.Rendering.Atlas;

/// <summary>
/// Counts the draw calls a frame takes on a renderer that batches by atlas page, as the desktop one does:
/// a call ends where the page or the clip changes. Pictures are placed on <see cref="AtlasPages"/> as they
/// are first seen (by their bytes, as the desktop places them), plain quads sample the white patch of
/// whatever page is bound, and text comes from the glyph block opened at the start (glyph sizes are the
/// font's business, so blocks never fill here).
/// Tests and benchmarks use it where there is no window.
/// </summary>
public sealed class BatchCounter : IRenderer
{
    private const int MaxQuadsPerDraw = 16_384;

    private readonly AtlasPages _pages;
    private readonly Dictionary<UInt128, int> _pageOf = [];
    private readonly int _glyphPage;
    private int? _page;
    private Rect? _clip;
    private int _pending;
    private int _calls;

    public BatchCounter(int pageSize = AtlasPages.DefaultPageSize)
    {
        _pages = new AtlasPages(pageSize);
        _glyphPage = _pages.PlaceGlyphBlock().Page;
    }

    /// <summary>Draw calls of the last finished frame.</summary>
    public int DrawCalls { get; private set; }

    public int PageCount => _pages.PageCount;

    public void Begin(int windowWidth, int windowHeight, Color clearColor)
    {
        _page = null;
        _clip = null;
        _pending = 0;
        _calls = 0;
        Add(null, null);
    }

    public void DrawQuad(in Quad quad) => Add(quad.Texture is null ? null : PageOf(quad.Texture), quad.Clip);

    public void DrawText(in TextRun run)
    {
        if (!string.IsNullOrEmpty(run.Text) && run.FontSize > 0) Add(_glyphPage, run.Clip);
    }

    public void End()
    {
        if (_pending > 0) _calls++;
        DrawCalls = _calls;
    }

    /// <summary>A picture too large for a page keeps a texture of its own: a negative number stands for it.</summary>
    private int PageOf(Texture texture)
    {
        if (_pageOf.TryGetValue(texture.ContentKey, out var page)) return page;
        page = _pages.Place(texture.Width, texture.Height)?.Page ?? -1 - _pageOf.Count;
        _pageOf[texture.ContentKey] = page;
        return page;
    }

    /// <param name="page">The quad's page; null for a plain one, which stays on the page bound (page 0 when none is).</param>
    private void Add(int? page, Rect? clip)
    {
        var target = page ?? _page ?? 0;
        if (_pending > 0 && (target != _page || clip != _clip || _pending == MaxQuadsPerDraw))
        {
            _calls++;
            _pending = 0;
        }
        _page = target;
        _clip = clip;
        _pending++;
    }
}
