using FontStashSharp;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>Text broken into lines at one font size, with each line's width.</summary>
internal sealed class TextLayout(SpriteFontBase font, IReadOnlyList<(string Text, float Width)> lines, float lineAdvance)
{
    public SpriteFontBase Font { get; } = font;

    public IReadOnlyList<(string Text, float Width)> Lines { get; } = lines;

    /// <summary>Distance between the tops of two lines.</summary>
    public float LineAdvance { get; } = lineAdvance;

    public float Width { get; } = lines.Count == 0 ? 0 : lines.Max(line => line.Width);

    public float Height => Lines.Count * LineAdvance;
}

/// <summary>
/// Lays out text once and reuses the result: labels draw the same text every frame. The cache is dropped
/// whole when it grows past its bound, which only counters that change every frame can cause.
/// </summary>
internal sealed class TextLayoutCache(FontLibrary fonts)
{
    private const int MaxEntries = 4096;

    private readonly Dictionary<(string Text, float Size, float Wrap, float Spacing), TextLayout> _layouts = [];

    public TextLayout Get(string text, float fontSize, float? wrapWidth, float lineSpacing)
    {
        var key = (text, MathF.Round(fontSize), wrapWidth ?? -1f, lineSpacing);
        if (_layouts.TryGetValue(key, out var layout)) return layout;

        if (_layouts.Count >= MaxEntries) _layouts.Clear();
        var font = fonts.Get(fontSize);
        var lines = LineBreaker.Split(text, wrapWidth, piece => font.MeasureString(piece).X);
        layout = new TextLayout(font, lines.Select(line => (line, font.MeasureString(line).X)).ToArray(), font.LineHeight * lineSpacing);
        _layouts[key] = layout;
        return layout;
    }
}
