using System.Numerics;

namespace KelpMoa.Engine.Rendering;

/// <summary>Measures laid-out text; the desktop backend answers with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at <paramref name="wrapWidth"/> when given.</summary>
    Vector2 Measure(string text, float fontSize, float? wrapWidth = null, float lineSpacing = 1f);
}

/// <summary>
/// Font-free estimate for headless runs: a CJK glyph is as wide as the font size, anything else 0.55 of it;
/// lines are 1.2 font sizes high; wrapping breaks at any glyph.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize, float? wrapWidth = null, float lineSpacing = 1f)
    {
        if (text.Length == 0) return Vector2.Zero;
        float widest = 0, lineWidth = 0;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0;
                lines++;
                continue;
            }
            var glyph = GlyphWidth(ch, fontSize);
            if (wrapWidth is { } wrap && lineWidth > 0 && lineWidth + glyph > wrap)
            {
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0;
                lines++;
            }
            lineWidth += glyph;
        }
        widest = MathF.Max(widest, lineWidth);
        return new Vector2(widest, lines * fontSize * 1.2f * lineSpacing);
    }

    private static float GlyphWidth(char ch, float fontSize) => IsWide(ch) ? fontSize : fontSize * 0.55f;

    private static bool IsWide(char ch) =>
        ch is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';
}
