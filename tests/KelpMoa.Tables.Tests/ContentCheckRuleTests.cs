/*
 * Checks the built tables against each other and against the list lengths and number ranges the
 * game reads, so a content edit that breaks a link fails here. One shared fixture loads the tables
 * once; the tests only read from it, so their order does not matter. Rows come through All, key
 * sets through Ids, and links are followed with the config getters, whose missing result either
 * fails an assertion or throws. StageLayers and CellTypes turn a stage into its layers and a layer
 * into the cell types it can offer.
 */
using static KelpMoa.Tables.Config;

namespace KelpMoa.Tables.Tests;

/// <summary>Rows the game relies on exist and have the shape its screens and events read.</summary>
[Collection(ContentCheckCollection.Name)]
public class ContentCheckRuleTests(ContentCheckFixture content)
{
    /// <summary>
    /// Kept in ascending order, because the tests compare it element by element with sorted
    /// sequences.
    /// </summary>
    private static readonly int[] _faces = [1, 2, 3, 4, 5, 6];

    // Every cell type the turn cycle dispatches to a dialog.
    private static readonly int[] _dispatchedTypes = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 13, 16, 17, 18, 19, 20, 21, 22];

    // Cell types whose dialog the tarot opens; the boss is left out, a card must not end the stage.
    private static readonly int[] _tarotTypes = [2, 3, 4, 6, 8, 10, 13, 16, 18, 19, 21, 22];

    /// <summary>
    /// With the total fixed at 10000, raising one face's weight means lowering others by the same
    /// amount.
    /// </summary>
    [Fact]
    public void Dice_weights_cover_points_one_to_six_and_sum_to_ten_thousand()
    {
        var weights = content.All<Equip_Box_Point_Info>("shaizi").ToList();

        Assert.Equal(_faces, weights.Select(w => w.id).Order());
        Assert.All(weights, w => Assert.True(w.rate >= 0, $"point {w.id} has a negative weight"));
        Assert.Equal(10000, weights.Sum(w => w.rate));
    }

    /// <summary>
    /// Sorted ids are held against 1 to their count: 1, 2, 4 meets 1, 2, 3 and fails at the third.
    /// Two empty sequences would match, but the tests that index the first or last level throw on
    /// an empty table.
    /// </summary>
    [Theory]
    [InlineData("chengzhang")]
    [InlineData("exp")]
    public void Levels_are_numbered_from_one_without_gaps(string table)
    {
        var ids = content.Ids(table).Order().ToList();

        Assert.Equal(Enumerable.Range(1, ids.Count), ids);
    }

    /// <summary>
    /// When a new top level is added it takes over the zero, and the former last row then falls
    /// under the SkipLast check and needs a price above 0.
    /// </summary>
    [Fact]
    public void Race_training_costs_gold_at_every_level_but_the_highest()
    {
        var levels = content.All<Race_Liveup_Info>("chengzhang").OrderBy(l => l.id).ToList();

        Assert.All(levels.SkipLast(1), l => Assert.True(l.needMoney > 0, $"level {l.id} trains for free"));
        Assert.Equal(0, levels[^1].needMoney);
    }

    [Fact]
    public void Box_levels_need_more_experience_as_they_rise()
    {
        var needs = content.All<Box_Liveup_Conf>("exp").OrderBy(l => l.id).Select(l => l.needExp).ToList();

        Assert.True(needs[0] > 0);
        // Sorting must change nothing, so equal neighbours pass and a drop fails: 100, 100, 150 is
        // fine, 100, 90 is not.
        Assert.Equal(needs.Order(), needs);
    }

    [Fact]
    public void Formations_name_twenty_cells_and_at_least_one_monster_with_level_values()
    {
        var formations = content.All<ZhenXing_Info>("zhenxing").ToList();

        Assert.True(formations.Count >= 30);
        Assert.All(formations, f => Assert.Equal(20, f.monsterIDs.Count));
        // An id of 0 counts as no monster, so twenty zeros have the right length and still fail
        // here.
        Assert.All(formations, f => Assert.Contains(f.monsterIDs, id => id != 0));
        Assert.All(content.All<Monster_Info>("monster"), m =>
        {
            // For life the pair is the level 1 value and the gain per level: 100|20 gives 100 + 4
            // × 20 = 180 at level 5.
            foreach (var perLevel in new[] { m.lifes, m.attacks, m.yuansus, m.sudu, m.hujia, m.mokang, m.wuchuan, m.mochuan })
                Assert.Equal(2, perLevel.Count);
            Assert.True(m.lifes[0] > 0, $"monster {m.id} starts without life");
            Assert.True(m.beiSkillIDs.Count <= 3, $"monster {m.id} has more passive skills than the details show");
        });
    }

    /// <summary>
    /// Walks each tree from its tier 1 kind down to tier 3, checking that the merge results stored
    /// on the soldiers repeat the ids stored on the tree. Each visited id is collected, so the end
    /// can prove that no soldier kind stands outside the trees.
    /// </summary>
    [Fact]
    public void Race_trees_hold_one_tier_one_two_tier_two_and_two_pairs_of_tier_three_kinds_of_their_race()
    {
        var trees = content.All<Zupu_Info>("zupu").OrderBy(z => z.id).ToList();
        var placed = new List<int>();

        Assert.Equal(Enumerable.Range(1, 6), trees.Select(t => t.id));
        foreach (Zupu_Info tree in trees)
        {
            // Looks a soldier kind up, checks its race and tier against the tree being walked, and
            // notes its id in placed. Call it once per place in a tree: a second call for the same
            // id leaves a duplicate that fails the closing comparison.
            Shibing_Info Kind(int id, int tier)
            {
                Shibing_Info? kind = content.Config.getShibingConfig(id);
                Assert.NotNull(kind);
                Assert.Equal((tree.id, tier), (kind.raceID, kind.mJiecheng));
                placed.Add(id);
                return kind;
            }

            Assert.Equal(2, tree.nTwoSodierIDs.Count);
            Assert.Equal(2, tree.nThreeSodierIDs.Count);
            // The order counts too: the j-th merge result has to be the j-th tier 2 id, because
            // the loop below pairs the j-th tier 2 kind with the j-th pair of tier 3 ids.
            Assert.Equal(tree.nTwoSodierIDs, Kind(tree.nOneSodierID, 1).hechengIDs);
            for (int j = 0; j < 2; j++)
            {
                Assert.Equal(2, tree.nThreeSodierIDs[j].Count);
                Assert.Equal(tree.nThreeSodierIDs[j], Kind(tree.nTwoSodierIDs[j], 2).hechengIDs);
                // The assertion also does the visiting: without this call to Kind, the tier 3 ids
                // would be missing from placed.
                Assert.All(tree.nThreeSodierIDs[j], id => Assert.Empty(Kind(id, 3).hechengIDs));
            }
        }

        // Compared as sorted lists, not sets, so a kind placed twice fails just as one left out
        // does. Six trees of 1 + 2 + 4 places make 42 rows.
        Assert.Equal(content.Ids("shibing").Order(), placed.Order());
    }

    [Fact]
    public void Bonds_fill_at_most_twelve_slots_keyed_by_profession_and_race()
    {
        var bonds = content.All<Jiban_Info>("jiban").ToList();
        // Two blocks of six keys; an id between them, 7 to 10, is rejected.
        int[] keys = [1, 2, 3, 4, 5, 6, 11, 12, 13, 14, 15, 16];

        Assert.True(bonds.Count <= 12);
        Assert.All(bonds, b =>
        {
            Assert.Contains(b.id, keys);
            Assert.InRange(b.buffCounts.Count, 1, 3);
            // Counts and values are read side by side: counts 2|4 with values 5|10 give 5 for
            // three deployed and 10 for six. The counts therefore need equal length and ascending
            // order.
            Assert.Equal(b.buffCounts.Count, b.buffVals.Count);
            Assert.Equal(b.buffCounts.Order(), b.buffCounts);
        });
    }

    [Fact]
    public void Every_profession_has_a_roster_place_and_formation_cells()
    {
        // Professions are taken from the soldier rows, so a new one needs its roster row as soon
        // as a soldier uses it.
        var professions = content.All<Shibing_Info>("shibing").Select(s => s.zhiyeID).Distinct();

        Assert.All(professions, p =>
        {
            Weizhi_Info? place = content.Config.getWeizhiConfig(p);
            Assert.NotNull(place);
            Assert.NotEmpty(place.nPosList);
            Assert.All(place.nPosList, cell => Assert.InRange(cell, 1, 20));
            Assert.Equal(place.nPosList.Count, place.nPosList.Distinct().Count());
        });
    }

    [Fact]
    public void Stages_list_their_layers_with_one_to_three_options_whose_faces_cover_the_die()
    {
        foreach (Gate_Info stage in content.All<Gate_Info>("guanqia"))
        {
            var layers = StageLayers(stage);

            // One entry serves ten layers, so the list has to reach the last one: 25 layers need 3
            // entries, since 2 × 10 falls short.
            Assert.True(stage.monLevs.Count * 10 >= stage.cengNum, $"stage {stage.id} lacks monster levels");
            Assert.True(stage.boxRewardNums.Count * 10 >= stage.cengNum, $"stage {stage.id} lacks box counts");
            Assert.Equal(2, stage.awardMoneys.Count);
            foreach (Gate_Layer_Info layer in layers)
            {
                Assert.InRange(layer.digeIDs.Count, 1, 3);
                // Candidates and die points belong together by option index, so the two lists must
                // be equally long.
                Assert.Equal(layer.digeIDs.Count, layer.shaiziPoints.Count);
                Assert.All(layer.digeIDs, group => Assert.NotEmpty(group));
                // The options' groups together must name all six faces. Distinct allows a face in
                // two groups, where the later group wins.
                Assert.Equal(_faces, layer.shaiziPoints.SelectMany(p => p).Distinct().Order());
            }

            Gate_Layer_Info last = layers[^1];
            // Whichever option the die picks on the last layer, the cell is of type 17, and the
            // next check keeps that type out of the layers before it.
            Assert.Equal([17], CellTypes(last));
            Assert.All(layers.SkipLast(1), l => Assert.DoesNotContain(17, CellTypes(l)));
        }
    }

    /// <summary>
    /// Both stages are pooled, so a type may appear in either one. Adding a type to
    /// _dispatchedTypes obliges stage 1 or 2 to carry it.
    /// </summary>
    [Fact]
    public void Every_dispatched_cell_type_turns_up_by_the_second_stage()
    {
        var types = StageLayers(content.Config.getGateConfig(1)!)
            .Concat(StageLayers(content.Config.getGateConfig(2)!))
            .SelectMany(CellTypes)
            .ToHashSet();

        // Assert.Empty over the missing types names every one of them when it fails, not just the first.
#pragma warning disable xUnit2029
        Assert.Empty(_dispatchedTypes.Where(t => !types.Contains(t)));
#pragma warning restore xUnit2029
    }

    /// <summary>
    /// A text id without a row resolves to an empty string, so a wrong id fails here just as an
    /// absent text does.
    /// </summary>
    [Fact]
    public void The_first_stage_has_a_guide_text_on_every_layer()
    {
        Assert.All(StageLayers(content.Config.getGateConfig(1)!), l =>
            Assert.NotEqual("", l.GetYindaoMiaoshuTxt()));
    }

    [Fact]
    public void Cells_carry_what_their_event_reads()
    {
        Assert.All(content.All<Dige_Info>("dige"), cell =>
        {
            Assert.Contains(cell.typeID, _dispatchedTypes); // any other type opens nothing and leaves the dice off
            // Types without a case, such as 3 or 22, are held only to the type check above.
            switch (cell.typeID)
            {
                case 1:
                    Assert.Equal(6, cell.vals.Count); // one goods row per bargaining face
                    break;
                case 20:
                    Assert.InRange(cell.vals.Count, 1, 6);
                    break;
                case 2 or 16:
                    Assert.NotEmpty(cell.zhengxing);
                    Assert.True(cell.shibai < 0, $"losing fight {cell.id} costs nothing, so a single-fight layer can repeat forever");
                    break;
                case 17:
                    Assert.NotEmpty(cell.zhengxing);
                    break;
                case 6:
                    Assert.True(cell.vals.Count >= 6, $"small box {cell.id} has no soldier for some faces");
                    break;
                case 8 or 18 or 19:
                    Assert.Equal(6, cell.vals.Count);
                    break;
                case 9:
                    // Each value is an event id, followed to the event's cell and on to that
                    // cell's type. A broken link on the way throws, which fails the test as well.
                    Assert.All(cell.vals, id => Assert.Contains(content.Config.getDigeConfig(content.Config.getEventConfig(id)!.digeID)!.typeID, _tarotTypes));
                    break;
            }
        });
    }

    /// <summary>
    /// The goods of all cells of one shop type are pooled, so the three kinds may be spread over
    /// several cells.
    /// </summary>
    [Fact]
    public void Goods_of_all_three_kinds_sell_in_both_kinds_of_shop()
    {
        foreach (int shopType in new[] { 1, 20 })
        {
            var kinds = content.All<Dige_Info>("dige").Where(d => d.typeID == shopType)
                .SelectMany(d => d.vals).Select(id => content.Config.getShopItemConfig(id)!.nType).ToHashSet();
            Assert.Equal([1, 2, 3], kinds.Order());
        }
    }

    [Fact]
    public void Equipment_covers_twelve_positions_in_five_qualities_with_known_attributes()
    {
        var slots = content.All<Equip_Conf>("equipment").Select(e => (e.position, e.pinzhi)).ToHashSet();
        var entries = content.All<Equip_Entry_Conf>("mofashuxing").ToList();

        // The set holds position and quality pairs, so several items may share one. 12 × 5 = 60 is
        // reached only when no pair is missing; pairs outside the ranges are not counted.
        Assert.Equal(60, slots.Count(s => s.position is >= 1 and <= 12 && s.pinzhi is >= 1 and <= 5));
        Assert.All(entries, e => Assert.InRange(e.atrrID, 100, 111));
        Assert.All(entries, e => Assert.InRange(e.isPer, 0, 1));
        Assert.Equal(Enumerable.Range(100, 12), entries.Select(e => e.atrrID).Distinct().Order());
    }

    [Fact]
    public void Tasks_and_score_awards_fit_the_task_page()
    {
        var tasks = content.All<Task_Info>("task").ToList();
        var awards = content.All<GradeAward>("jifen").OrderBy(a => a.index).ToList();

        // Types 4 to 7 each need at least one task; other types, such as 8, are filtered out
        // before the comparison.
        Assert.Equal([4, 5, 6, 7], tasks.Select(t => t.mType).Where(t => t is >= 4 and <= 7).Distinct().Order());
        Assert.All(tasks, t => Assert.True(t.mCount > 0 && t.mScore > 0, $"task {t.id}"));
        Assert.Equal([1, 2, 3, 4, 5], awards.Select(a => a.index));
        // The rows are sorted by index, so this demands that their ids rise along with it.
        Assert.Equal(awards.Select(a => a.id).Order(), awards.Select(a => a.id));
        Assert.True(tasks.Sum(t => t.mScore) >= content.Config.getGradeAwardMax(), "the tasks cannot reach the last award");
    }

    [Fact]
    public void Every_task_leads_to_the_page_where_it_is_done()
    {
        // Page 1 only says "暂未开放"; gold, purchases, merges (in the barracks) and cells are done in the
        // adventure (2), equipment boxes on the equipment page (3).
        var pageOfType = new Dictionary<int, int> { [4] = 2, [5] = 2, [6] = 2, [7] = 2, [8] = 3 };

        // The dictionary lookup throws for a type it does not hold, so a new task type must first
        // be given its page above.
        Assert.All(content.All<Task_Info>("task"), t => Assert.Equal(pageOfType[t.mType], t.mTypeX));
    }

    [Fact]
    public void Every_text_has_a_chinese_and_an_english_version()
    {
        var texts = content.All<Text_Config_Info>("netlanguage").ToList();

        // Blank text counts as missing. Rows are reduced to their ids so that a failure lists the
        // texts to complete.
        Assert.Empty(texts.Where(t => string.IsNullOrWhiteSpace(t.chineseTxt) || string.IsNullOrWhiteSpace(t.englishTxt)).Select(t => t.id));
    }

    /// <summary>
    /// Throws at the first missing layer instead of returning a shorter list, so callers can take
    /// the last element as the stage's end. Stage 2 with 30 layers reads ids 201 to 230; a stage
    /// longer than 100 layers would run into the next one's ids, as layer 101 of stage 1 is also
    /// 201.
    /// </summary>
    private List<Gate_Layer_Info> StageLayers(Gate_Info stage)
    {
        // A stage's layer list is stage × 100 + 1 … stage × 100 + its layer count.
        return Enumerable.Range(1, stage.cengNum)
            .Select(n => content.Config.getGateLayerConfig(stage.id * 100 + n)
                ?? throw new Xunit.Sdk.XunitException($"stage {stage.id} has no layer {n}"))
            .ToList();
    }

    /// <summary>
    /// Flattens the candidates of all options and keeps each type once, so a layer offering a
    /// single type compares equal to a one-element list.
    /// </summary>
    private IEnumerable<int> CellTypes(Gate_Layer_Info layer)
    {
        return layer.digeIDs.SelectMany(g => g).Select(id => content.Config.getDigeConfig(id)!.typeID).Distinct();
    }
}
