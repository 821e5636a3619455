using System.Numerics;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>Measures and lays out text with the real font, so labels size and wrap as they are drawn.</summary>
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    private readonly TextLayoutCache _layouts = new(fonts);

    public Vector2 Measure(string text, float fontSize, float? wrapWidth = null, float lineSpacing = 1f)
    {
        if (text.Length == 0) return Vector2.Zero;
        var layout = _layouts.Get(text, fontSize, wrapWidth, lineSpacing);
        return new Vector2(layout.Width, layout.Height);
    }

    internal TextLayout Layout(string text, float fontSize, float? wrapWidth, float lineSpacing) =>
        _layouts.Get(text, fontSize, wrapWidth, lineSpacing);
}
