using KelpMoa.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>One glyph quad as the font handed it to the batch.</summary>
internal readonly record struct GlyphQuad(
    Texture2D Texture, VertexPositionColorTexture TopLeft, VertexPositionColorTexture TopRight,
    VertexPositionColorTexture BottomLeft, VertexPositionColorTexture BottomRight);

/// <summary>
/// The glyph quads of the text runs drawn this frame and the one before, so a label that stays as it was
/// is not laid out and looked up glyph by glyph again (outlined labels draw every glyph nine times). Glyphs
/// keep their place on the pages once rasterised, so the quads stay right. A run not drawn for a whole
/// frame is forgotten, which bounds what is kept by what the screen shows; its list is used again for the
/// next run, so labels that move every frame allocate nothing.
/// </summary>
internal sealed class KeptGlyphs
{
    private Dictionary<TextRun, List<GlyphQuad>> _thisFrame = new(TextRunComparer.Instance);
    private Dictionary<TextRun, List<GlyphQuad>> _lastFrame = new(TextRunComparer.Instance);
    private readonly Stack<List<GlyphQuad>> _spare = [];

    /// <summary>The quads kept for a run drawn this frame or the last one, else null.</summary>
    public List<GlyphQuad>? Find(in TextRun run)
    {
        if (_thisFrame.TryGetValue(run, out var quads)) return quads;
        if (!_lastFrame.Remove(run, out quads)) return null;
        _thisFrame[run] = quads;
        return quads;
    }

    /// <summary>An empty list to keep a run's quads in as they are drawn now.</summary>
    public List<GlyphQuad> Keep(in TextRun run)
    {
        var quads = _spare.TryPop(out var reused) ? reused : [];
        quads.Clear();
        _thisFrame[run] = quads;
        return quads;
    }

    /// <summary>Ends a frame: what was not drawn in it goes.</summary>
    public void EndFrame()
    {
        foreach (var gone in _lastFrame.Values) _spare.Push(gone);
        _lastFrame.Clear();
        (_lastFrame, _thisFrame) = (_thisFrame, _lastFrame);
    }
}

/// <summary>Text runs equal field by field (the struct's own equality would reflect over its fields).</summary>
internal sealed class TextRunComparer : IEqualityComparer<TextRun>
{
    public static readonly TextRunComparer Instance = new();

    public bool Equals(TextRun a, TextRun b) => Same(a, b);

    public static bool Same(in TextRun a, in TextRun b) =>
        string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.Bounds == b.Bounds && a.FontSize == b.FontSize && a.Color == b.Color && a.Alignment == b.Alignment
        && a.Wrap == b.Wrap && a.LineSpacing == b.LineSpacing && a.OutlineColor == b.OutlineColor
        && a.OutlineWidth == b.OutlineWidth && a.Clip == b.Clip;

    public int GetHashCode(TextRun run) => HashCode.Combine(run.Text, run.Bounds, run.FontSize, run.Color, run.OutlineWidth);
}
