using System.Text;
using KelpMoa.Engine.Desktop.Rendering;

namespace KelpMoa.Engine.Desktop.Tests;

public class FontTests
{
    // No bundled font has these three; the fonts' README names their replacements.
    private const string KnownGaps = "〈〉⌒";

    private static readonly FontCoverage _coverage = FontCoverage.LoadBundled();

    [Fact]
    public void The_bundled_fonts_draw_ascii_and_every_chinese_character_and_punctuation_mark_of_gb2312()
    {
        var missing = new List<string>();
        for (var c = 0x20; c < 0x7F; c++)
        {
            if (!_coverage.Covers(c)) missing.Add($"U+{c:X4}");
        }
        foreach (var text in Gb2312Characters())
        {
            missing.AddRange(_coverage.Missing(text).Where(rune => !KnownGaps.Contains(rune.ToString())).Select(rune => $"{rune} U+{rune.Value:X4}"));
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Missing_lists_each_uncovered_character_once_and_ignores_line_breaks()
    {
        Assert.Empty(_coverage.Missing("开始游戏 Start！\n1234"));
        Assert.Equal([new Rune(0xE000)], _coverage.Missing("\uE000a\uE000"));
    }

    [Fact]
    public void Sizes_are_em_sizes_and_wrapped_text_stays_inside_its_width()
    {
        using var fonts = FontLibrary.LoadBundled();
        var measurer = new FontTextMeasurer(fonts);

        var oneGlyph = measurer.Measure("国", 40);
        var wrapped = measurer.Measure("这是一段很长的中文文字，用来测试自动换行。", 40, wrapWidth: 200);
        var oneLine = measurer.Measure("国国", 40);

        Assert.InRange(oneGlyph.X, 39, 41);
        Assert.InRange(wrapped.X, 1, 200);
        Assert.InRange(wrapped.Y, 4 * oneLine.Y - 1, 5 * oneLine.Y + 1);  // 21 glyphs of 40 px in 200 px: 5 lines
        Assert.Equal(System.Numerics.Vector2.Zero, measurer.Measure("", 40));
    }

    /// <summary>
    /// GB2312's punctuation and full-width forms (rows 1 and 3) and its Chinese characters (rows 16 to 87),
    /// one row per string.
    /// </summary>
    private static IEnumerable<string> Gb2312Characters()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb2312 = Encoding.GetEncoding("gb2312");
        int[] rows = [0xA1, 0xA3, .. Enumerable.Range(0xB0, 0xF7 - 0xB0 + 1)];
        foreach (var row in rows)
        {
            // Row 55 stops at 0xF9; the five positions after it are unassigned.
            var lastCell = row == 0xD7 ? 0xF9 : 0xFE;
            var bytes = new List<byte>();
            for (var cell = 0xA1; cell <= lastCell; cell++) bytes.AddRange([(byte)row, (byte)cell]);
            yield return gb2312.GetString(bytes.ToArray());
        }
    }
}
