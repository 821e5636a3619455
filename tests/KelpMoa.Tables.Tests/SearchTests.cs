/*
 * Exercises the queries on Config that scan a whole table instead of fetching one record by id.
 * Each test parses a small table whose rows are ordered or weighted so that the rule shows in the
 * result, such as first match or table order. Random searches are repeated and their distinct
 * results compared. The last test fixes how lookups and searches differ before a table is loaded.
 */
using KelpMoa.Tables.Tests.Fixtures;
using static KelpMoa.Tables.Tests.Fixtures.TableRows;

namespace KelpMoa.Tables.Tests;

public class SearchTests
{
    /// <summary>
    /// The arguments are the tier and the owner's id. Tier 2 holds 2, 3 and 4, so owner 3 gets 2 or
    /// 4; tiers 1 and 3 hold just the owner, which then comes back itself.
    /// </summary>
    [Fact]
    public void RandSameJiechengShibing_picks_another_kind_of_the_tier_or_the_owner()
    {
        var config = TableHarness.Parse("shibing",
            Soldier(1, tier: 1), Soldier(2, tier: 2), Soldier(3, tier: 2), Soldier(4, tier: 2), Soldier(5, tier: 3));

        Assert.Equal(1, config.RandSameJiechengShibing(1, 1));
        Assert.Equal(5, config.RandSameJiechengShibing(3, 5));
        var picks = Enumerable.Range(0, 300).Select(_ => config.RandSameJiechengShibing(2, 3)).ToHashSet();
        Assert.Equal([2, 4], picks.Order());
        Assert.Equal(5, config.GetShibingNum());
    }

    /// <summary>
    /// Rates are shares of 10000 for points 1 to 6 in order. With 0, 5000, 5000 the whole range is
    /// covered, so the fallback to point 1 cannot occur; with all rates at 0 it is the only
    /// outcome.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10000, 0, 0, 0, 0, 0 }, new[] { 1 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 10000 }, new[] { 6 })]
    [InlineData(new[] { 0, 5000, 5000, 0, 0, 0 }, new[] { 2, 3 })]
    // Weights short of 10000: a draw above their sum gives point 1.
    [InlineData(new[] { 0, 0, 0, 0, 0, 5000 }, new[] { 1, 6 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, new[] { 1 })]
    public void getRandomShaiziPiont_draws_by_weight(int[] rates, int[] possible)
    {
        var config = TableHarness.Parse("shaizi",
            rates.Select((rate, i) => $"""<r ID="{i + 1}" gailv="{rate}" />""").ToArray());

        var points = Enumerable.Range(0, 400).Select(_ => config.getRandomShaiziPiont()).ToHashSet();

        Assert.Equal(possible, points.Order());
    }

    /// <summary>
    /// Points 1 to 3 exist with rate 0, so the draw goes on to look for 4 and fails there instead
    /// of falling back to point 1.
    /// </summary>
    [Fact]
    public void getRandomShaiziPiont_needs_all_six_points()
    {
        var config = TableHarness.Parse("shaizi",
            """<r ID="1" gailv="0" />""", """<r ID="2" gailv="0" />""", """<r ID="3" gailv="0" />""");

        var error = Assert.Throws<InvalidOperationException>(() => config.getRandomShaiziPiont());
        Assert.Contains("dice point 4", error.Message);
    }

    [Fact]
    public void Grade_awards_are_found_by_slot_in_table_order()
    {
        // Slot 2 appears twice, under ids 60 and 80, and the earlier row wins. Id 100 is neither
        // first nor last, so the maximum must come from comparing ids, not from a position.
        var config = TableHarness.Parse("jifen", Award(60, index: 2), Award(100, index: 3), Award(20, index: 1), Award(80, index: 2));

        Assert.Equal(4, config.getGradeAwardCount());
        Assert.Equal(100, config.getGradeAwardMax());
        Assert.Equal(60, config.getGradeAward(2)!.id);
        Assert.Null(config.getGradeAward(4));
    }

    [Fact]
    public void getJiBan_lists_every_bond_in_table_order()
    {
        // The ids are deliberately unsorted, so a result sorted by id would fail.
        var config = TableHarness.Parse("jiban", With("jiban", ("id", "11")), With("jiban", ("id", "2")), With("jiban", ("id", "5")));

        Assert.Equal([11, 2, 5], config.getJiBan().Select(b => b.id));
    }

    /// <summary>
    /// An id lookup cannot tell an unloaded table from an unknown id, as both give null. Searches
    /// throw instead, and the message names the file that has to be loaded first.
    /// </summary>
    [Fact]
    public void Lookups_before_a_table_is_loaded_give_null_and_searches_fail()
    {
        var config = new Config();

        Assert.Null(config.getShibingConfig(1));
        Assert.Null(config.getAllImages(1));
        var error = Assert.Throws<InvalidOperationException>(() => config.GetShibingNum());
        Assert.Contains("shibing.xml", error.Message);
        Assert.Throws<InvalidOperationException>(() => config.getJiBan());
        Assert.Throws<InvalidOperationException>(() => config.getRandomShaiziPiont());
    }

    private static string Soldier(int id, int tier) => With("shibing", ("ID", id.ToString()), ("jieceng", tier.ToString()));

    private static string Award(int id, int index) => With("jifen", ("ID", id.ToString()), ("index", index.ToString()));
}
