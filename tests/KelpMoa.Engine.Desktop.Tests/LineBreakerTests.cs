using KelpMoa.Engine.Desktop.Rendering;

namespace KelpMoa.Engine.Desktop.Tests;

public class LineBreakerTests
{
    // Every character is 10 pixels wide, so a 50-pixel line holds five.
    private static float Measure(string text) => text.Length * 10f;

    [Theory]
    [InlineData("abc\ndef", null, new[] { "abc", "def" })]
    [InlineData("a very long line", null, new[] { "a very long line" })]
    [InlineData("ab cd ef", 50f, new[] { "ab cd", "ef" })]            // words move to the next line whole
    [InlineData("ab abcdefgh", 50f, new[] { "ab", "abcde", "fgh" })]  // a word longer than a line is cut
    [InlineData("开始游戏吧朋友们", 50f, new[] { "开始游戏吧", "朋友们" })]  // Chinese breaks anywhere
    [InlineData("开始游戏，吧", 40f, new[] { "开始游", "戏，吧" })]        // no line starts with a comma
    [InlineData("金币ab", 30f, new[] { "金币", "ab" })]                 // break between Chinese and Latin
    [InlineData("a\n\nb", 50f, new[] { "a", "", "b" })]                // empty lines stay
    [InlineData("abc   ", 30f, new[] { "abc" })]                      // trailing spaces never wrap alone
    [InlineData("", 50f, new[] { "" })]
    public void Splits_lines_at_newlines_and_wraps_at_the_width(string text, float? width, string[] expected)
    {
        Assert.Equal(expected, LineBreaker.Split(text, width, Measure));
    }

    [Fact]
    public void A_line_narrower_than_one_glyph_still_takes_a_glyph_and_ends()
    {
        Assert.Equal(["a", "b", "c"], LineBreaker.Split("abc", 5f, Measure));
    }
}
