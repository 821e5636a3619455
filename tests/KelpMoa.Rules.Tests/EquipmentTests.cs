/*
 * Checks how EquipmentBonus adds up the entries on a role's equipment for one attribute kind, and
 * the names shown for those kinds. Most tests read the shared packaged tables; the crit and dodge
 * test loads its own copy with a small entry table put in.
 */
using KelpMoa.Tables;

namespace KelpMoa.Rules.Tests;

public class EquipmentTests
{
    // Real "mofashuxing" rows: flat attack (+1.5 a level) and percentage attack.
    private const int FlatAttack = 1001;
    private const int PercentAttack = 1011;

    [Fact]
    public void Without_equipment_every_kind_has_no_bonus()
    {
        for (int kind = EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK; kind <= EquipEntryDefine.EFFECT_ATTRIBUTE_ADD_HUDUN_EFFECT; kind++)
            Assert.Equal(0f, EquipmentBonus.GetEquipAddVal(BuiltContent.Tables, [], kind));
    }

    [Fact]
    public void Percentage_entries_scale_the_flat_entries_of_their_kind_and_the_result_rounds_half_to_even()
    {
        // Entries are pooled across both items before scaling: flat 10 + 5 = 15, then the 10 %
        // from the first item applies to the whole sum. The exact half in 16.5 goes to the even
        // 16.
        EquipItem[] equips =
        [
            Equip(1, (FlatAttack, 10), (PercentAttack, 10)),
            Equip(1, (FlatAttack, 5)),
        ];

        // 15 × 110 / 100 = 16.5
        Assert.Equal(16f, EquipmentBonus.GetEquipAddVal(BuiltContent.Tables, equips, EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK));
        Assert.Equal(0f, EquipmentBonus.GetEquipAddVal(BuiltContent.Tables, equips, EquipEntryDefine.EFFECT_ATTRIBUTE_MOLI));
    }

    [Fact]
    public void An_entry_grows_by_its_increase_for_every_level_above_the_first()
    {
        // Level 3 is two steps above the first: 4 + 2 × 1.5 = 7.
        EquipItem[] equips = [Equip(3, (FlatAttack, 4))];

        Assert.Equal(7f, EquipmentBonus.GetEquipAddVal(BuiltContent.Tables, equips, EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK));
    }

    [Fact]
    public void Crit_and_dodge_are_the_unscaled_sum_of_their_percentage_entries_only()
    {
        // Replacing the table affects only this fresh load, so the tables shared with other tests
        // stay as they are.
        Config tables = BuiltContent.With((Config.EquipEntryTable,
        [
            """<row id="1" effectAttri="107" isPer="0" type="1" pinzhi="1" value="1|2" zengliang="0" />""",
            """<row id="2" effectAttri="107" isPer="1" type="2" pinzhi="1" value="1|2" zengliang="0.1" />""",
            """<row id="3" effectAttri="108" isPer="1" type="2" pinzhi="1" value="1|2" zengliang="0" />""",
            """<row id="4" effectAttri="100" isPer="2" type="1" pinzhi="1" value="1|2" zengliang="0" />""",
        ]));
        // Crit is 3 + 2 = 5 from row 2 on both items; the flat 40 from row 1 is left out. Both
        // items are level 1, so row 2's increase of 0.1 adds nothing.
        EquipItem[] equips = [Equip(1, (1, 40), (2, 3), (3, 1), (4, 50)), Equip(1, (2, 2))];

        Assert.Equal(5f, EquipmentBonus.GetEquipAddVal(tables, equips, EquipEntryDefine.EFFECT_ATTRIBUTE_CRIT));
        Assert.Equal(1f, EquipmentBonus.GetEquipAddVal(tables, equips, EquipEntryDefine.EFFECT_ATTRIBUTE_DODGE));
        // An entry that is neither flat nor a percentage counts for nothing.
        Assert.Equal(0f, EquipmentBonus.GetEquipAddVal(tables, equips, EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK));
    }

    [Fact]
    public void An_entry_missing_from_the_table_is_reported_as_a_content_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            EquipmentBonus.GetEquipAddVal(BuiltContent.Tables, [Equip(1, (424242, 1))], EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK));
        // The message must carry the entry id, so that whoever edits the content can find the bad
        // reference.
        Assert.Contains("424242", error.Message);
    }

    /// <summary>
    /// 99 and 112 lie just outside the named kinds and get the fallback name instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(100, "攻击")]
    [InlineData(103, "物抗")]
    [InlineData(107, "暴击")]
    [InlineData(111, "护盾效果")]
    [InlineData(99, "未知的属性")]
    [InlineData(112, "未知的属性")]
    public void Attribute_kinds_have_their_shown_names(int attrID, string name) =>
        Assert.Equal(name, EquipEntryDefine.GetAttrName(attrID));

    /// <summary>
    /// Each pair is an entry id and its base value before level growth.
    /// </summary>
    internal static EquipItem Equip(int level, params (int Entry, int Base)[] entries) =>
        new(1, level, [.. entries.Select(e => new EquipItemEntry(e.Entry, e.Base))]);
}
