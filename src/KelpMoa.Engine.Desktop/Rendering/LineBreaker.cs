namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>
/// Splits text into lines: at every '\n', and, when a width is given, wherever the next glyph would pass it.
/// Latin words move to the next line whole when they can; Chinese text may break between any two glyphs.
/// </summary>
public static class LineBreaker
{
    // Punctuation that must not begin a line, and punctuation that must not end one.
    private const string NoLineStart = "，。、；：！？）》」』】〉”’,.;:!?)";
    private const string NoLineEnd = "（《「『【〈“‘(";

    /// <param name="text">The text to split.</param>
    /// <param name="wrapWidth">Line width in pixels, or null to break only at '\n'.</param>
    /// <param name="measure">Width in pixels of a piece of text.</param>
    public static List<string> Split(string text, float? wrapWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth is { } width) Wrap(paragraph.TrimEnd('\r'), width, measure, lines);
            else lines.Add(paragraph.TrimEnd('\r'));
        }
        return lines;
    }

    private static void Wrap(string paragraph, float width, Func<string, float> measure, List<string> lines)
    {
        var start = 0;
        while (start < paragraph.Length)
        {
            var end = FirstOverflow(paragraph, start, width, measure);
            if (end == paragraph.Length)
            {
                lines.Add(paragraph[start..].TrimEnd(' '));
                return;
            }

            var breakAt = LastBreakOpportunity(paragraph, start, end);
            lines.Add(paragraph[start..breakAt].TrimEnd(' '));
            start = breakAt;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }

        if (paragraph.Length == 0) lines.Add("");
    }

    /// <summary>Index of the first glyph that no longer fits on a line starting at <paramref name="start"/>; always takes one glyph.</summary>
    private static int FirstOverflow(string paragraph, int start, float width, Func<string, float> measure)
    {
        var end = start + 1;
        while (end < paragraph.Length)
        {
            var next = end + (char.IsHighSurrogate(paragraph[end]) && end + 1 < paragraph.Length ? 2 : 1);
            if (paragraph[end] != ' ' && measure(paragraph[start..next]) > width) break;
            end = next;
        }
        return end;
    }

    /// <summary>Where to end a line that overflows at <paramref name="end"/>: the last break opportunity, else mid-word.</summary>
    private static int LastBreakOpportunity(string paragraph, int start, int end)
    {
        for (var i = end; i > start; i--)
        {
            if (CanBreakBefore(paragraph, i)) return i;
        }
        return end;
    }

    /// <summary>
    /// A line may end before a space, before or after a wide glyph, but never just before closing punctuation
    /// or just after opening punctuation.
    /// </summary>
    private static bool CanBreakBefore(string paragraph, int index)
    {
        char before = paragraph[index - 1], after = paragraph[index];
        if (NoLineStart.Contains(after) || NoLineEnd.Contains(before)) return false;
        return after == ' ' || IsWide(after) || IsWide(before);
    }

    /// <summary>Glyphs of scripts written without spaces, which allow a break on either side.</summary>
    private static bool IsWide(char ch) =>
        ch is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';
}
