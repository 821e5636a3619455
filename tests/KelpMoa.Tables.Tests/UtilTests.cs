/*
 * Pins down the static helpers of Util: bounded random numbers, drawing from a list, splitting
 * delimited text and hashing text. The tests share no state, and each builds its own lists because
 * the helpers work on the list they are given: GetRandomNumberList reorders it, and the two Split
 * helpers append to it. Random behaviour is tested by repeating a call until a missing value would
 * be practically impossible, while parsing and hashing are tested against known answers.
 */
namespace KelpMoa.Tables.Tests;

public class UtilTests
{
    [Fact]
    public void Random_includes_both_ends_and_nothing_outside()
    {
        // A range whose two ends are equal still has one value to give. The call is repeated so
        // that a result that is only sometimes wrong shows up.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(3, Util.Random(3, 3)));

        // With 2000 throws the chance that one of six values never comes up is about 6 *
        // (5/6)^2000, so a missing value means an unreachable end rather than bad luck.
        var seen = Enumerable.Range(0, 2000).Select(_ => Util.Random(1, 6)).ToHashSet();
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
    }

    [Fact]
    public void GetRandomNumberList_draws_without_repetition_and_moves_the_drawn_to_the_tail()
    {
        // Asking for 5 out of 3 must give all three, so the count is capped at the size of the
        // list.
        var list = new List<int> { 1, 2, 3 };
        var all = Util.GetRandomNumberList(list, 5);
        Assert.Equal([1, 2, 3], all.Order());

        // The draw also reorders the source. If d is drawn first and then a, the result is d, a
        // while the list ends in a, d, hence the Reverse below.
        var five = new List<string> { "a", "b", "c", "d", "e" };
        var two = Util.GetRandomNumberList(five, 2);
        Assert.Equal(2, two.Distinct().Count());
        // The last drawn ends up first of the tail.
        Assert.Equal(two, five.TakeLast(2).Reverse());
        // Drawing only moves elements; none is lost or doubled in the source list.
        Assert.Equal(["a", "b", "c", "d", "e"], five.Order());
    }

    [Fact]
    public void GetRandomNumberList_reaches_every_order()
    {
        // Three items have 3! = 6 orders, and 500 draws miss one with a chance below 1 in 10^38.
        // Joining the characters lets the set compare orders by value.
        var orders = Enumerable.Range(0, 500)
            .Select(_ => string.Concat(Util.GetRandomNumberList(new List<char> { 'x', 'y', 'z' }, 3)))
            .ToHashSet();
        Assert.Equal(6, orders.Count);
    }

    [Fact]
    public void SplitToContainInt_appends_every_piece()
    {
        // The 9 is there beforehand to show that existing content is kept. The piece " -4 " shows
        // that surrounding blanks and a sign are accepted.
        var contain = new List<int> { 9 };
        Util.SplitToContainInt(contain, "1,2,3", ',');
        Util.SplitToContainInt(contain, " -4 ", ',');
        Assert.Equal([9, 1, 2, 3, -4], contain);
    }

    // Plain digits are read by hand; every other form must come out as int.Parse has it.
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("+7")]
    [InlineData(" 12\t")]
    [InlineData("007")]
    [InlineData("999999999")]
    [InlineData("-999999999")]
    [InlineData("2147483647")]
    [InlineData("-2147483648")]
    [InlineData("2147483648")]
    [InlineData("-")]
    [InlineData("1-2")]
    [InlineData("1 2")]
    public void SplitToContainInt_reads_a_number_as_int_Parse_does(string piece)
    {
        // Both parsers add to this one list: int.Parse fills index 0 and the helper index 1. If
        // both throw, it stays empty and only the exception types are compared.
        var contain = new List<int>();
        var expected = Record.Exception(() => contain.Add(int.Parse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture)));
        var actual = Record.Exception(() => Util.SplitToContainInt(contain, piece, ','));
        Assert.Equal(expected?.GetType(), actual?.GetType());
        if (expected is null)
            Assert.Equal(contain[0], contain[1]);
    }

    /// <summary>
    /// An empty piece is an error here: "" counts as one empty piece, and ",1" starts with one.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData(",1")]
    [InlineData("")]
    [InlineData("1,x")]
    public void SplitToContainInt_rejects_a_piece_that_is_not_a_number(string src)
    {
        Assert.Throws<FormatException>(() => Util.SplitToContainInt([], src, ','));
    }

    /// <summary>
    /// The number of pieces is the number of separators plus one, so the empty text yields one
    /// empty string and not an empty list.
    /// </summary>
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",a,", new[] { "", "a", "" })]
    [InlineData("", new[] { "" })]
    public void SplitToContainString_keeps_empty_pieces(string src, string[] expected)
    {
        var contain = new List<string>();
        Util.SplitToContainString(contain, src, ',');
        Assert.Equal(expected, contain);
    }

    /// <summary>
    /// The 62 and 80 character inputs need a second 64-byte block once padding and length are
    /// added, while the shorter ones fit in one.
    /// </summary>
    [Theory]
    // The RFC 1321 test suite.
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    // Text is hashed as UTF-8.
    [InlineData("中", "aed1dfbc31703955e64806b799b67645")]
    public void md5_is_lower_case_hex_of_the_utf8_digest(string source, string expected)
    {
        Assert.Equal(expected, Util.md5(source));
    }
}
