/*
 * Tests the calculations on parsed records: choosing by die point, layer or deployed count, and
 * growth by level or purchase. Each test fills a fresh Config by running the real parser, usually
 * over a row from With, so a change in how lists are split shows up here as well as one in the
 * arithmetic. The records looked up keep the id 1 of the minimal rows. Methods that draw at random
 * are called 200 times, and the distinct results are compared with the candidates.
 */
using KelpMoa.Tables.Tests.Fixtures;
using static KelpMoa.Tables.Tests.Fixtures.TableRows;

namespace KelpMoa.Tables.Tests;

public class RecordOperationTests
{
    /// <summary>
    /// A single value answers for any point, while six values are picked by point counting from 1:
    /// point 3 of the list is its third value, 15. Cells and events are both checked, as each
    /// record type has its own method.
    /// </summary>
    [Theory]
    [InlineData("0", 4, 0)]
    [InlineData("7", 6, 7)]
    [InlineData("5|10|15|20|25|30", 3, 15)]
    [InlineData("5|10|15|20|25|30", 6, 30)]
    public void GetValByPoint_reads_the_point_or_the_single_value(string vals, int point, int expected)
    {
        var config = TableHarness.ParseTables(
            ("dige", [With("dige", ("shuju1", vals))]),
            ("shijian", [With("shijian", ("huode1", vals))]));

        Assert.Equal(expected, config.getDigeConfig(1)!.GetValByPoint(point));
        Assert.Equal(expected, config.getEventConfig(1)!.GetValByPoint(point));
    }

    /// <summary>
    /// Commas part the options and bars the points, so 1|2|3,4|5,6 sends points 4 and 5 to option 1
    /// and point 6 to option 2. The expected array starts at point 1.
    /// </summary>
    [Theory]
    [InlineData("1|2|3,4|5,6", new[] { 0, 0, 0, 1, 1, 2 })]
    [InlineData("1|2|3|4|5|6", new[] { 0, 0, 0, 0, 0, 0 })]
    // A point in two groups takes the later one; a point in none takes option 0.
    [InlineData("1|2|3|4,3|4|5", new[] { 0, 0, 1, 1, 1, 0 })]
    public void GetDigeIndexByPoint_takes_the_last_group_holding_the_point(string dianshu, int[] optionByPoint)
    {
        var layer = TableHarness.Parse("cengshu", With("cengshu", ("dianshu", dianshu))).getGateLayerConfig(1)!;

        Assert.Equal(optionByPoint, Enumerable.Range(1, 6).Select(layer.GetDigeIndexByPoint));
    }

    [Fact]
    public void GetRandomDigeIDs_draws_one_candidate_per_option()
    {
        var layer = TableHarness.Parse("cengshu", With("cengshu", ("digeID1", "5,6|7"))).getGateLayerConfig(1)!;

        var draws = Enumerable.Range(0, 200).Select(_ => layer.GetRandomDigeIDs()).ToList();

        // Option 0 has 5 as its only candidate, so its draw is fixed; option 1 must produce both 6
        // and 7. If the two are equally likely, 200 draws miss one with a chance of 2^-199.
        Assert.All(draws, d => Assert.Equal(5, d[0]));
        Assert.Equal([6, 7], draws.Select(d => d[1]).Distinct().Order());
    }

    /// <summary>
    /// Layers count from 0 here: 0 and 9 are the ends of the first block, and 10 opens the second.
    /// </summary>
    [Fact]
    public void Stage_blocks_of_ten_layers_pick_monster_level_and_boxes()
    {
        var gate = TableHarness.Parse("guanqia", With("guanqia", ("monsterlv", "3|5"), ("baoxiang", "1|2")))
            .getGateConfig(1)!;

        Assert.Equal((3, 1), (gate.GetMonsterLev(0), gate.GetBoxRewardNum(0)));
        Assert.Equal((3, 1), (gate.GetMonsterLev(9), gate.GetBoxRewardNum(9)));
        Assert.Equal((5, 2), (gate.GetMonsterLev(10), gate.GetBoxRewardNum(10)));
    }

    [Fact]
    public void Texts_resolve_through_the_text_table()
    {
        // Ids 7 and 8 have rows and 99 has none. Cell and layer texts turn the missing id into an
        // empty string, while the goods text throws and names it.
        var config = TableHarness.ParseTables(
            ("netlanguage", ["""<r id="7" chinese="描述" />""", """<r id="8" chinese="成功" />"""]),
            ("dige", [With("dige", ("netlanguageID", "7"), ("netlanguageID1", "8"), ("name1", "99"))]),
            ("cengshu", [With("cengshu", ("netlanguageid", "7"), ("netlanguageid2", "99"))]),
            ("shangdian", [With("shangdian", ("netlanguageID", "99"))]));
        var dige = config.getDigeConfig(1)!;
        var layer = config.getGateLayerConfig(1)!;

        Assert.Equal("描述", dige.GetMiaoshuText());
        Assert.Equal("成功", dige.GetSuccessMiaoshuText());
        Assert.Equal("", dige.GetEventMiaoshuText());
        Assert.Equal("描述", layer.GetMiaoshuTxt());
        Assert.Equal("", layer.GetYindaoMiaoshuTxt());
        var missing = Assert.Throws<InvalidOperationException>(() => config.getShopItemConfig(1)!.GetZhekouText());
        Assert.Contains("text id 99", missing.Message);
    }

    /// <summary>
    /// The second number is added once per level above 1: 100 + (5 - 1) × 20 = 180.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(5, 180)]
    public void Monster_values_grow_by_level(int level, int life)
    {
        var monster = TableHarness.Parse("monster", With("monster", ("life", "100|20"))).getMonsterConfig(1)!;

        Assert.Equal(life, monster.GetMonLife(level));
    }

    /// <summary>
    /// The highest count reached decides the value, so 3 still earns the 5 of count 2, and 6 earns
    /// the 10 of count 4. IsActive stays 1 at either step; it is not the step's number.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 5)]
    [InlineData(3, 1, 5)]
    [InlineData(6, 1, 10)]
    public void Bond_level_by_deployed_count(int count, int active, int value)
    {
        var bond = TableHarness.Parse("jiban", With("jiban", ("tiaojian", "2|4"), ("xiaoguo", "5|10"))).getJiBanConfig(1)!;

        Assert.Equal(active, bond.IsActive(count));
        Assert.Equal(value, bond.GetValue(count));
    }

    [Fact]
    public void Goods_price_grows_per_purchase_and_a_soldier_is_drawn_from_the_candidates()
    {
        var goods = TableHarness.Parse("shangdian", With("shangdian", ("jiage", "100"), ("zengjia", "20"), ("wupin", "3|4")))
            .getShopItemConfig(1)!;

        Assert.Equal(100, goods.GetCurPiece(0));
        // Two earlier purchases add 20 each: 100 + 2 × 20 = 140.
        Assert.Equal(140, goods.GetCurPiece(2));
        Assert.Equal([3, 4], Enumerable.Range(0, 200).Select(_ => goods.RandAShibing()).Distinct().Order());
    }

    /// <summary>
    /// Level 3 adds two steps, 10 + 2 × 2.5 = 15; level 1 adds none; a negative step lowers the
    /// value, 10 - 4 × 1.5 = 4.
    /// </summary>
    [Theory]
    [InlineData("2.5", 3, 10f, 15f)]
    [InlineData("0.1", 1, 4f, 4f)]
    [InlineData("-1.5", 5, 10f, 4f)]
    public void Equipment_attribute_grows_per_level_above_one(string zengliang, int level, float baseVal, float expected)
    {
        var entry = TableHarness.Parse("mofashuxing", With("mofashuxing", ("zengliang", zengliang))).getEquipEntryConfig(1)!;

        // Compared to five decimals, since float arithmetic need not hit the expected value
        // exactly.
        Assert.Equal(expected, entry.GetAttrVal(level, baseVal), 5);
    }

    /// <summary>
    /// The negative entry also shows that the list parser keeps the sign.
    /// </summary>
    [Fact]
    public void Dige_random_value_is_a_member_of_its_list()
    {
        var dige = TableHarness.Parse("dige", With("dige", ("shuju1", "-5|10"))).getDigeConfig(1)!;

        Assert.Equal([-5, 10], Enumerable.Range(0, 200).Select(_ => dige.RandomAVal()).Distinct().Order());
    }
}
