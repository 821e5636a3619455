/*
 * Pins the bonus, price and level-up text that RaceTraining derives from the training rows.
 * Summing and choice of attribute are tested on four small rows made by Step, and one test reads
 * the packaged rows.
 */
using KelpMoa.Tables;

namespace KelpMoa.Rules.Tests;

public class RaceTrainingTests
{
    private static readonly Config _steps = BuiltContent.With((Config.ChengZhangTable,
    [
        Step(1, life: 0),
        Step(2, life: 10, attack: 3),
        Step(3, life: 20),
        Step(4),
    ]));

    /// <summary>
    /// Level 3 sums 0 + 10 + 20 = 30; zero and negative levels cover no row and give 0.
    /// </summary>
    [Theory]
    [InlineData(3, 30)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void A_race_bonus_is_the_sum_of_the_rows_up_to_its_level(int level, int life) =>
        Assert.Equal(life, RaceTraining.GetBonus(_steps, level, RaceAttribute.Life));

    /// <summary>
    /// Level 2 raises life and attack, and life is named. Row 4 raises nothing, so the text falls
    /// back to speed with +0 and type 6.
    /// </summary>
    [Theory]
    [InlineData(2, "生命+10", 1)]
    [InlineData(4, "速度+0", 6)]
    public void The_level_up_text_names_the_first_attribute_the_level_raises(int level, string text, int attrType)
    {
        Assert.Equal(text, RaceTraining.GetLiveupPiaoAttr(_steps, level, out int shown));
        Assert.Equal(attrType, shown);
    }

    [Fact]
    public void The_real_training_rows_price_and_describe_each_level()
    {
        Config tables = BuiltContent.Tables;

        Assert.Equal(150, RaceTraining.GetNeedMoney(tables, 1));
        Assert.Equal(40, RaceTraining.GetBonus(tables, 3, RaceAttribute.Life));
        Assert.Equal(6, RaceTraining.GetBonus(tables, 3, RaceAttribute.Attack));
        // Attack is named although life comes first, so row 3 itself adds no life; the 40 above
        // comes from earlier rows.
        Assert.Equal("攻击+6", RaceTraining.GetLiveupPiaoAttr(tables, 3, out int attrType));
        Assert.Equal(2, attrType);
    }

    [Fact]
    public void A_level_without_its_row_is_reported_as_a_content_error()
    {
        Assert.Throws<InvalidOperationException>(() => RaceTraining.GetBonus(_steps, 5, RaceAttribute.Speed));
        Assert.Throws<InvalidOperationException>(() => RaceTraining.GetNeedMoney(_steps, 9));
    }

    /// <summary>
    /// Attributes not passed are 0, which is what lets row 4 raise nothing.
    /// </summary>
    private static string Step(int id, int life = 0, int attack = 0) =>
        $"""<row ID="{id}" jinbi="{id * 100}" sudu="0" life="{life}" attack="{attack}" yuansu="0" hujia="0" mokang="0" />""";
}
