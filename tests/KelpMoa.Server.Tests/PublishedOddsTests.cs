/*
 * Checks that the odds a client is told are the odds the game uses. One test starts a server with
 * its own box weights and compares what a new player receives with those weights and the shop
 * tables. The other builds content directly, removes equipment qualities from a private copy of
 * the tables, and compares the weights the box reports with what it draws.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Tests.Support;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests;

public sealed class PublishedOddsTests
{
    [Fact]
    public async Task The_odds_follow_the_role_data_with_the_tuned_box_weights_and_every_bargaining_shops_discounts()
    {
        // Each face gets its own row, so swapped faces would show: face 3 has [3, 30, 0, 7, 97].
        // The zero must be published as well.
        var tuned = Enumerable.Range(1, 6).ToDictionary(face => face, face => (IReadOnlyList<int>)[face, 10 * face, 0, 7, 100 - face]);
        await using var server = TestServer.Start(tuning: t => t with { BoxQualityWeights = tuned });
        var (client, state) = await server.NewPlayerAsync();
        await using var _c = client;

        Assert.Equal(Enumerable.Range(1, 6), state.Odds.boxFaces.Select(f => f.face));
        Assert.All(state.Odds.boxFaces, f => Assert.Equal(tuned[f.face], f.qualityWeights));
        // The start-point shop of stage 1 sells rows 101-106, whose discounts are 90, 85, 80, 75, 95 and 70.
        Assert.Equal([90, 85, 80, 75, 95, 70], state.Odds.bargainShops.Single(s => s.cellID == 101).facePercents);
        // The travelling merchant (cell 102) has no die, so it is not listed.
        Assert.DoesNotContain(state.Odds.bargainShops, s => s.cellID == 102);
        Assert.All(state.Odds.bargainShops, s => Assert.Equal(CellKinds.PointShop, TestServer.Content.Tables.getDigeConfig(s.cellID)!.typeID));
    }

    /// <summary>
    /// Weight of a missing quality moves to the nearest one in stock, the lower first on a tie. In
    /// the third row quality 3 gives its 40 to quality 2 (25 + 40 = 65) and quality 4 its 25 to
    /// quality 5 (10 + 25 = 35).
    /// </summary>
    public static TheoryData<string, int[], int[], int[]> Folds => new()
    {
        // Tuned weights of qualities 1-5, the qualities the equipment table keeps, what the box finds.
        { "every quality stocked", [70, 25, 5, 0, 0], [1, 2, 3, 4, 5], [70, 25, 5, 0, 0] },
        { "a missing quality falls to the lower neighbour first", [70, 25, 5, 0, 0], [1, 3, 4, 5], [95, 0, 5, 0, 0] },
        { "two missing qualities fall apart", [0, 25, 40, 25, 10], [1, 2, 5], [0, 65, 0, 0, 35] },
        { "no weight at all finds the first quality", [0, 0, 0, 0, 0], [2, 3], [0, 1, 0, 0, 0] },
        { "no equipment finds nothing", [10, 10, 10, 10, 10], [], [0, 0, 0, 0, 0] },
    };

    /// <summary>The published weights are what the draw finds: every drawn quality has weight, no weightless one is drawn.</summary>
    [Theory]
    [MemberData(nameof(Folds))]
    public void The_published_box_weights_are_the_qualities_the_draw_really_finds(string name, int[] tuned, int[] stocked, int[] found)
    {
        // Loaded afresh because rows are removed below, which must not touch the content other
        // tests share.
        var tables = new Config();
        tables.LoadAll(PackagedLayout.DefaultPackagedFolder);
        var equipment = tables.mTables[Config.EquipmentTable + PackagedLayout.TableExtension];
        // ToList completes the query before the removals change the table it reads.
        foreach (var id in equipment.Values.Cast<Config.Equip_Conf>().Where(e => !stocked.Contains(e.pinzhi)).Select(e => e.id).ToList())
            equipment.Remove(id);
        var content = new GameContent(tables, TestServer.Content.Tuning with { BoxQualityWeights = new Dictionary<int, IReadOnlyList<int>> { [1] = tuned } });
        // A fixed seed makes the draws repeat from run to run.
        var box = new EquipmentBox(content, new RandomSource(7));

        Assert.True(found.SequenceEqual(box.FoundQualityWeights(1)), name);
        // The smallest weight in the rows that find anything is 5 in 100, so 300 draws leave
        // almost no chance of missing a quality that has weight.
        var drawn = Enumerable.Range(0, 300).Select(_ => box.Draw(1, 1)).ToList();
        if (stocked.Length == 0)
        {
            Assert.All(drawn, Assert.Null);
            return;
        }

        var qualities = drawn.Select(item => tables.getEquipmentConfig(item!.EquipId)!.pinzhi).Distinct().Order();
        // Index q - 1 holds the weight of quality q. Comparing the whole sets catches both a
        // weighted quality that was not drawn and a weightless one that was.
        Assert.Equal(Enumerable.Range(1, 5).Where(q => found[q - 1] > 0), qualities);
    }
}
