/*
 * Checks how the role state turns a roster into a formation: automatic deployment, the sorted
 * roster view, bonds, formation power, soldier ids, merging and direct changes to the map. A test
 * may swap in small fixture tables first, then delivers the roster, limit and starting formation
 * as one encoded message, calls Player and compares its state. The formation maps position to
 * soldier id, and the bond counts follow from it. The base constructor puts the real tables back
 * for each test, so swapped tables do not carry over.
 */
using KelpMoa.Client.Player;
using KelpMoa.Tables;

namespace KelpMoa.Client.Tests.Player;

/// <summary>
/// Races 1 to 6 all start at level 1, because looking up a race that the last race message left out
/// throws.
/// </summary>
public sealed class FormationTests : PlayerStateTest
{
    // Real kinds: 101 and 102 are otters (race 1) of profession 1, 103 an otter of profession 2,
    // 104 an otter of profession 4. Real positions: profession 1 prefers 2, 4, 3 …; profession 2 prefers 13, 12 ….
    public FormationTests() => ReceiveRaces(1);

    [Fact]
    public void Deployment_takes_one_soldier_per_run_of_equal_arms_in_each_pass()
    {
        // All three kinds share star 5, so only the arm decides who waits: 11 and 12 form one run
        // of arm 1, 13 a run of arm 2.
        UseTables(Kinds(Kind(1, star: 5, arm: 1), Kind(2, star: 5, arm: 1), Kind(3, star: 5, arm: 2)));
        ReceiveSoldiers(20, [], (11, 1), (12, 2), (13, 3));

        Assert.Equal([11, 12, 13], Player.GetSoldierData().Select(s => s.mID));
        Player.OneKeySoldierSet();

        // Pass 1 places 11 and 13, pass 2 places 12 at its arm's next position.
        Assert.Equal(new Dictionary<int, int> { [2] = 11, [13] = 13, [4] = 12 }, Player.mSoldierSet);
        // Dictionary equality ignores order, so the keys are compared again as a sequence to prove
        // that 13 was placed before 12.
        Assert.Equal([2, 13, 4], Player.mSoldierSet.Keys);
    }

    /// <summary>
    /// With a limit of 2, the roster is 21 and 22 (star 5, arm 1), then 23 (star 3, arm 2). If the
    /// lower star did not end the pass, 23 would take the second place in pass 1 and 22 would stay
    /// out.
    /// </summary>
    [Fact]
    public void A_lower_star_ends_the_pass_so_higher_stars_of_a_repeated_arm_go_first()
    {
        UseTables(Kinds(Kind(1, star: 5, arm: 1), Kind(2, star: 3, arm: 2)));
        ReceiveSoldiers(2, [], (21, 1), (22, 1), (23, 2));

        Player.OneKeySoldierSet();

        // 23 (star 3) ends passes 1 and 2, so the limit of 2 is filled by both star-5 soldiers.
        Assert.Equal(new Dictionary<int, int> { [2] = 21, [4] = 22 }, Player.mSoldierSet);
    }

    [Fact]
    public void Soldiers_beyond_their_arms_positions_stay_out_and_deployment_ends()
    {
        // Arm 1 has just positions 5 and 6 here, while four soldiers have that arm. The limit of
        // 20 is never reached, so deployment has to stop by itself once a pass can place nobody.
        UseTables(
            Kinds(Kind(1, star: 2, arm: 1), Kind(2, star: 1, arm: 1)),
            (Config.WeizhiTable, ["""<row ID="1" shunxu="1" zhanwei="5|6" />"""]));
        ReceiveSoldiers(20, [], (1, 1), (2, 1), (3, 2), (4, 2));

        Player.OneKeySoldierSet();

        Assert.Equal(new Dictionary<int, int> { [5] = 1, [6] = 2 }, Player.mSoldierSet);
        // Soldiers 3 and 4 found no position, so the roster still holds soldiers outside the
        // formation.
        Assert.True(Player.IsHasSoldierNoReady());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(20, 4)]
    public void Deployment_stops_at_the_formation_limit(int limit, int deployed)
    {
        // Soldier 1 already stands at position 9 when deployment starts. The expected count of 0
        // for limits 0 and -1 shows that the old formation is dropped even when nobody may be
        // placed.
        ReceiveSoldiers(limit, new() { [9] = 1 }, (1, 101), (2, 102), (3, 103), (4, 104));

        Player.OneKeySoldierSet();

        Assert.Equal(deployed, Player.mSoldierSet.Count);
    }

    [Fact]
    public void The_roster_view_sorts_by_star_then_arm_order_then_race_level_and_keeps_roster_order_on_ties()
    {
        // Real arm orders: profession 3 comes first, then 1.
        UseTables(Kinds(Kind(1, star: 1, arm: 1), Kind(2, star: 1, arm: 3), Kind(3, star: 2, arm: 1), Kind(4, star: 1, arm: 1, race: 2)));
        // Race 2 gets the higher level so that soldier 4 passes soldiers 1 and 5, which match it
        // in star and arm.
        Receive(new Protocol.S2CD_Sync_Race_Infos { raceInfos = new() { [1] = 2, [2] = 5 } });
        ReceiveSoldiers(20, [], (1, 1), (2, 2), (3, 3), (4, 4), (5, 1));

        List<SoldierData> sorted = Player.GetSoldierData();

        // Soldier 3 leads with star 2, then 2 by arm order, then 4 by race level 5 against 2; 1
        // and 5 tie.
        Assert.Equal([3, 2, 4, 1, 5], sorted.Select(s => s.mID));
        // The level shown is that of the race, 2, although the roster message gives each soldier
        // lev 1.
        Assert.Equal((2, 1, 2), (sorted[0].mStar, sorted[1].mArmIndex, sorted[3].mLev));
        // The comparison itself calls 1 and 5 equal, so their order must come from the sort being
        // stable, which List.Sort does not promise.
        Assert.Equal(0, Player.SoldierComparison(sorted[3], sorted[4]));
    }

    [Fact]
    public void Bonds_count_every_deployed_soldier_for_its_profession_and_race_and_list_most_counted_first()
    {
        // Id 99 at position 7 has no soldier in the roster and must add to no bond. Soldier 4 is
        // in the roster but not deployed, so profession 4 stays at 0.
        ReceiveSoldiers(20, new() { [2] = 1, [4] = 2, [13] = 3, [7] = 99 }, (1, 101), (2, 101), (3, 103), (4, 104));

        // A profession bond is keyed by the profession and a race bond by 10 plus the race: three
        // otters give key 11 a count of 3.
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [11] = 3, [2] = 1 }, Player.mSoldierJiBan);
        Assert.Equal((2, 0), (Player.GetSoldierJiBanCount(1), Player.GetSoldierJiBanCount(4)));
        Assert.Equal((10, 5, 0), (Player.GetSoldierJiBanValue(11), Player.GetSoldierJiBanValue(1), Player.GetSoldierJiBanValue(4)));

        List<JiBan> list = Player.GetSoldierJiBanValue();
        // Bonds without a soldier are listed too, and equal counts fall back to ascending key.
        Assert.Equal([11, 1, 2, 3, 4, 5, 6, 12, 13, 14, 15, 16], list.Select(b => b.keyId));
        Assert.Equal([3, 2, 1, 0, 0], list.Take(5).Select(b => b.keyValue));
    }

    [Fact]
    public void Formation_power_sums_the_deployed_kinds_each_raised_by_its_race_and_profession_bonds()
    {
        var twoRecruits = new Dictionary<int, int> { [2] = 1, [4] = 2, [9] = 77 };
        ReceiveSoldiers(20, twoRecruits, (1, 101), (2, 101));
        // Two otter warriors: the real profession bond 1 and race bond 11 give 5 % each, 178 alone.
        Assert.Equal(189, Player.GetSoldierZhanli(101));
        // Twice 189: id 77 at position 9 has no soldier and adds nothing.
        Assert.Equal(378, Player.GetSoldierAllZhanli());

        // Only the tables change here, with no new message, so power must read the bond values at
        // the time of the call. The unequal effects 100 and 99 keep the two groups of attributes
        // apart.
        UseTables((Config.JibanTable,
        [
            """<row id="1" imageid="1" imageid2="1" name="n" shuoming="s" shuoming2="s" tiaojian="2" xiaoguo="100" />""",
            """<row id="11" imageid="1" imageid2="1" name="n" shuoming="s" shuoming2="s" tiaojian="2" xiaoguo="99" />""",
        ]));
        // Life, penetration, crit and toughness × 2 (profession), the others × 1.99 (race).
        Assert.Equal(425, Player.GetSoldierZhanli(101));
        Assert.Equal(850, Player.GetSoldierAllZhanli());
        Assert.Equal(0, Player.GetSoldierZhanli(424242));
    }

    [Fact]
    public void Only_ids_continue_after_the_largest_and_new_soldiers_join_at_level_one()
    {
        Assert.Equal(1, Player.GetSoldierOnlyID());

        // The largest id comes first, so taking the last soldier's id plus one would give 4
        // instead of 8. The gaps below 7 are not filled either.
        ReceiveSoldiers(20, [], (7, 101), (3, 102));
        Player.AddASoldier(103);

        var added = Player.mSoldierInfos[^1];
        Assert.Equal((8, 103, 1), (added.id, added.soldierId, added.lev));
        Assert.Equal(9, Player.GetSoldierOnlyID());
        Assert.Same(added, Player.GetSoldierByID(8));
        Assert.Null(Player.GetSoldierByID(4));
    }

    [Fact]
    public void Merging_removes_the_last_three_of_the_kind_and_takes_them_out_of_the_formation()
    {
        ReceiveSoldiers(20, new() { [2] = 1, [4] = 3, [3] = 5, [13] = 4 }, (1, 101), (2, 103), (3, 101), (4, 103), (5, 101), (6, 101));
        Assert.Equal(4, Player.GetSameSoldierNum(101));

        // Kind 101 has soldiers 1, 3, 5 and 6. The last three go, which also frees positions 4 and
        // 3, and the bonds are counted again from soldiers 1 and 4.
        Player.DecThreeSameSoids(101);

        Assert.Equal([1, 2, 4], Player.mSoldierInfos.Select(s => s.id));
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [13] = 4 }, Player.mSoldierSet);
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 1, [11] = 2 }, Player.mSoldierJiBan);

        // Just two soldiers of kind 103 are left, and both go: the method does not insist on
        // finding three.
        Player.DecThreeSameSoids(103);
        Assert.Equal([1], Player.mSoldierInfos.Select(s => s.id));
    }

    [Fact]
    public void Formation_changes_keep_the_map_consistent()
    {
        ReceiveSoldiers(20, new() { [2] = 1, [13] = 2 }, (1, 101), (2, 103));
        Dictionary<int, int> received = Player.mSoldierSet;

        Player.TryDeleteSoidPoseByID(5);
        Assert.Equal(2, Player.mSoldierSet.Count);
        // The argument is a soldier id, not a position: soldier 2 leaves position 13, while
        // soldier 1 stays at position 2.
        Player.TryDeleteSoidPoseByID(2);
        Assert.False(Player.IsHasSoldierInPose(2));
        Assert.True(Player.IsHasSoldierInPose(1));
        Assert.Equal(0, Player.GetSoldierJiBanCount(2));

        // Handing the current formation back keeps it; a new one replaces it and empties the old map.
        Player.SetSoldierSet(Player.mSoldierSet);
        Assert.Equal([2], Player.mSoldierSet.Keys);
        // The map is taken over by reference, so a caller's later edits to it would change the
        // formation.
        var chosen = new Dictionary<int, int> { [12] = 2 };
        Player.SetSoldierSet(chosen);
        Assert.Same(chosen, Player.mSoldierSet);
        Assert.Empty(received);
        Assert.Equal(1, Player.GetSoldierJiBanCount(2));
    }

    [Fact]
    public void A_soldier_of_a_kind_missing_from_the_table_sorts_as_level_one_with_no_arm()
    {
        var view = new SoldierData(5, 424242);

        Assert.Equal((5, 424242, 1, 0, 0, 0, false), (view.mID, view.mSoldierId, view.mLev, view.mStar, view.mArmId, view.mArmIndex, view.IsReady()));
    }

    private static (string, string[]) Kinds(params string[] rows) => (Config.ShibingTable, rows);

    /// <summary>A soldier kind row with only its tier, profession and race set.</summary>
    private static string Kind(int id, int star, int arm, int race = 1) =>
        $"""<row ID="{id}" name="k{id}" zhongzu="{race}" netlanguageID="0" netlanguageID1="0" netlanguageID2="0" touxiang="0" imageID="0" xingxiangID="0" jieceng="{star}" zhiye="{arm}" life="1" attack="1" yuansu="0" hujia="0" mokang="0" sudu="0" wuchuan="0" mochuan="0" crit="0" dodge="0" ductile="0" attackzz="0" yuansuzz="0" lifezz="0" hujiazz="0" mokangzz="0" wuchuanzz="0" mochuanzz="0" critzz="0" dodgezz="0" ductilezz="0" suduzz="0" imageID7="0" imageID6="0" imageID2="0" imageID3="0" imageID4="0" imageID5="0" daiji="d" gongji="g" siwang="s" skillID="0" skillID1="0" shibingID="0" />""";
}
