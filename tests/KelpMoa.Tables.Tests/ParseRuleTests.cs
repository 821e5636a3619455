/*
 * Pins down how attribute text becomes record fields, and what happens when it cannot. Tests take
 * a minimal row, change the attributes under test, run it through the table's own parser by way of
 * TableHarness and inspect the typed record in mTables. No files or encryption are involved, so a
 * failure here points at the parser rules. The later tests cover rejected input, repeated ids and
 * an empty root.
 */
using KelpMoa.Tables.Tests.Fixtures;
using static KelpMoa.Tables.Tests.Fixtures.TableRows;

namespace KelpMoa.Tables.Tests;

public class ParseRuleTests
{
    /// <summary>
    /// All parsers run on one Config, with the harness swapping the node list before each. A count
    /// of 27 shows that each parser stored its table under a key of its own, as two sharing a key
    /// would leave fewer.
    /// </summary>
    [Fact]
    public void Every_table_reads_its_minimal_row()
    {
        var config = new Config();
        foreach (string table in config.mParseList.Keys)
            TableHarness.ParseInto(config, table, Minimal[table]);

        Assert.Equal(27, config.mTables.Count);
        Assert.All(config.mTables, table => Assert.NotEmpty(table.Value));
    }

    /// <summary>
    /// A lone "0" has no common meaning: jiangli reads it as no entries, shuju1 as one entry of
    /// value 0. The row " 2 | -3 " shows that pieces are trimmed and may be negative.
    /// </summary>
    [Theory]
    // "0" = empty
    [InlineData("guanqia", "jiangli", "0", new int[0])]
    [InlineData("guanqia", "jiangli", "100|50", new[] { 100, 50 })]
    [InlineData("sbweizhi", "zhanwei", "0", new int[0])]
    [InlineData("shangdian", "wupin", "0", new int[0])]
    // "0" = [0]
    [InlineData("dige", "shuju1", "0", new[] { 0 })]
    [InlineData("dige", "shuju1", "5|10|15", new[] { 5, 10, 15 })]
    [InlineData("jiban", "tiaojian", "0", new[] { 0 })]
    // always split
    [InlineData("zupu", "shibingID2", "0", new[] { 0 })]
    [InlineData("zupu", "shibingID2", " 2 | -3 ", new[] { 2, -3 })]
    public void Lists_follow_their_zero_rule(string table, string attribute, string value, int[] expected)
    {
        var record = ParseOne(table, (attribute, value));

        // Picks the field that the tested attribute fills, by record type. A data row for a table
        // without an arm here ends in the exception, so add the arm with the row.
        IReadOnlyList<int> list = record switch
        {
            Config.Gate_Info gate => gate.awardMoneys,
            Config.Weizhi_Info weizhi => weizhi.nPosList,
            Config.shop_Item_Info goods => goods.itemIDs,
            Config.Dige_Info dige => dige.vals,
            Config.Jiban_Info jiban => jiban.buffCounts,
            Config.Zupu_Info zupu => zupu.nTwoSodierIDs,
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Groups_split_at_commas_then_bars()
    {
        // Commas are split first, giving "1|2|3", "4|5" and "6", and bars then split each piece.
        // The "0" in dianshu yields no groups at all.
        var layer = (Config.Gate_Layer_Info)ParseOne("cengshu", ("digeID1", "1|2|3,4|5,6"), ("dianshu", "0"));
        Assert.Equal([[1, 2, 3], [4, 5], [6]], layer.digeIDs);
        Assert.Empty(layer.shaiziPoints);

        // Here "0" is ordinary data: one group that holds one 0, unlike dianshu above.
        var tree = (Config.Zupu_Info)ParseOne("zupu", ("shibingID3", "0"));
        Assert.Equal([[0]], tree.nThreeSodierIDs);
    }

    /// <summary>
    /// Entries of imageID come before those of imageID1, and a "0" on either side adds nothing: "7"
    /// with "8|9" gives 7, 8, 9, while "0" with "9" gives just 9.
    /// </summary>
    [Theory]
    [InlineData("0", "0", new int[0])]
    [InlineData("7|8", "0", new[] { 7, 8 })]
    [InlineData("0", "9", new[] { 9 })]
    [InlineData("7", "8|9", new[] { 7, 8, 9 })]
    public void Chapter_preload_joins_both_lists(string imageId, string imageId1, int[] expected)
    {
        var chapter = (Config.Capater_Info)ParseOne("zhangjie", ("imageID", imageId), ("imageID1", imageId1));
        Assert.Equal(expected, chapter.proLoadResIDs);
    }

    /// <summary>
    /// The skillID value 12 opens the list and is also kept alone in skillid. A skillID1 of "0"
    /// appends nothing, so the list is then 12 by itself.
    /// </summary>
    [Theory]
    [InlineData("0", new[] { 12 })]
    [InlineData("13|14", new[] { 12, 13, 14 })]
    public void Soldier_skills_list_the_battle_skill_first(string skillId1, int[] expected)
    {
        var soldier = (Config.Shibing_Info)ParseOne("shibing", ("skillID", "12"), ("skillID1", skillId1));
        Assert.Equal(12, soldier.skillid);
        Assert.Equal(expected, soldier.skillIDs);
    }

    /// <summary>
    /// Zeros are dropped and the rest close up in order, so 5, 0, 7, 0 becomes two entries and a
    /// position in the list does not tell which attribute it came from.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "0", "0", new int[0])]
    [InlineData("5", "0", "7", "0", new[] { 5, 7 })]
    public void Equipment_skips_unused_fixed_entries(string a, string b, string c, string d, int[] expected)
    {
        var equip = (Config.Equip_Conf)ParseOne("equipment",
            ("mofashuxingID1", a), ("mofashuxingID2", b), ("mofashuxingID3", c), ("mofashuxingID4", d));
        Assert.Equal(expected, equip.fixEntrys);
    }

    [Fact]
    public void Scalars_read_signed_integers_floats_and_text_as_it_stands()
    {
        // 2.5 has an exact float form, so it can be compared without a tolerance.
        var entry = (Config.Equip_Entry_Conf)ParseOne("mofashuxing", ("zengliang", "2.5"), ("effectAttri", " -7 "));
        Assert.Equal(2.5f, entry.liveupAddVal);
        Assert.Equal(-7, entry.atrrID);

        // Text keeps its blanks, and a removed text attribute reads as an empty string. Numeric
        // attributes are stricter: they fail when missing.
        var text = (Config.Text_Config_Info)ParseOne("netlanguage", ("chinese", " 士气 0 "), ("english", null));
        Assert.Equal(" 士气 0 ", text.chineseTxt);
        Assert.Equal("", text.englishTxt);

        // Number n in the attribute name lands at index n - 1, so monsterID20 is at 19. Zeros are
        // kept here: the minimal row has them in monsterID2 to monsterID19, yet the count is still
        // 20.
        var formation = (Config.ZhenXing_Info)ParseOne("zhenxing", ("monsterID20", "42"));
        Assert.Equal(20, formation.monsterIDs.Count);
        Assert.Equal(42, formation.monsterIDs[19]);
    }

    /// <summary>
    /// Each row breaks one attribute in one way. 3000000000 consists of digits only but exceeds the
    /// int maximum of 2147483647, so it is refused rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("shibing", "life", null, "is missing")]
    [InlineData("shibing", "life", "", "\"\" is not an integer")]
    [InlineData("shibing", "life", "12abc", "\"12abc\" is not an integer")]
    [InlineData("shibing", "life", "3000000000", "is not an integer")]
    [InlineData("shibing", "shibingID", null, "is missing")]
    [InlineData("guanqia", "jiangli", "100||50", "is not a \"|\"-separated list")]
    [InlineData("cengshu", "digeID1", "1,,2", "is not \",\"-separated groups")]
    [InlineData("mofashuxing", "zengliang", "fast", "is not a number")]
    [InlineData("zhenxing", "monsterID17", null, "is missing")]
    public void A_bad_attribute_names_file_element_and_attribute(string table, string attribute, string? value, string reason)
    {
        string good = Minimal[table];
        string bad = With(table, (attribute, value));

        // The valid row goes first so that the broken one is element 2, which proves that the
        // index counts from 1 and points at the failing row.
        var error = Assert.Throws<TableLoadException>(() => TableHarness.Parse(table, good, bad));

        Assert.Equal(TableLoadStage.Parse, error.Stage);
        Assert.Equal(table + ".xml", error.FileName);
        Assert.Equal(2, error.ElementIndex);
        Assert.Equal("r", error.ElementName);
        Assert.Equal(attribute, error.AttributeName);
        Assert.Contains(reason, error.Message);
        Assert.StartsWith($"{table}.xml, element 2 <r>, attribute \"{attribute}\"", error.Message);
    }

    /// <summary>
    /// The comment node counts as child 2, and as no attribute was being read, AttributeName stays
    /// null. The valid first row does not survive either: the table appears in mTables only once
    /// all its children have been parsed.
    /// </summary>
    [Fact]
    public void A_child_of_root_that_is_not_an_element_fails_and_leaves_the_table_unloaded()
    {
        var config = new Config();
        var error = Assert.Throws<TableLoadException>(() =>
            TableHarness.ParseInto(config, "image", Minimal["image"], "<!-- note -->"));

        Assert.Equal(2, error.ElementIndex);
        Assert.Null(error.AttributeName);
        Assert.Contains("Comment", error.Message);
        Assert.Empty(config.mTables);
    }

    /// <summary>
    /// The second id 5 overwrites the value under the existing key, so the order stays 5, 2 and the
    /// text is the last one given.
    /// </summary>
    [Fact]
    public void A_repeated_id_replaces_the_record_in_its_first_place()
    {
        var config = TableHarness.Parse("netlanguage",
            """<r id="5" chinese="旧" />""", """<r id="2" chinese="二" />""", """<r id="5" chinese="新" />""");

        var table = config.mTables["netlanguage.xml"];
        Assert.Equal([5, 2], table.Keys);
        Assert.Equal("新", config.getTextConfig(5)!.chineseTxt);
    }

    [Fact]
    public void An_empty_root_loads_an_empty_table()
    {
        // Without rows the harness builds a bare root element. The table is then present but
        // empty, so searches answer 0 or null; on a table that was not loaded at all they throw.
        var config = TableHarness.Parse("jifen");

        Assert.Empty(config.mTables["jifen.xml"]);
        Assert.Null(config.getGradeAwardConfig(20));
        Assert.Equal(0, config.getGradeAwardCount());
        Assert.Equal(0, config.getGradeAwardMax());
        Assert.Null(config.getGradeAward(1));
    }

    /// <summary>
    /// Single also asserts that the one input row gave exactly one record. The key carries the file
    /// extension, unlike the table name passed in.
    /// </summary>
    private static TableItemBase ParseOne(string table, params (string, string?)[] changes)
    {
        return TableHarness.Parse(table, With(table, changes)).mTables[table + ".xml"].Values.Single();
    }
}
