/*
 * Checks Bonds against the packaged content tables: Count turns soldier kinds into a tally per
 * bond id, and Value turns one id and its tally into a bonus.
 */
namespace KelpMoa.Rules.Tests;

public class BondsTests
{
    [Fact]
    public void Each_standing_soldier_counts_for_its_profession_and_its_race_plus_ten()
    {
        // Real kinds: 101 is an otter (race 1) of profession 1; 103 an otter of profession 2.
        var kinds = new[] { 101, 101, 103 }.Select(kind => BuiltContent.Tables.getShibingConfig(kind)!);

        Dictionary<int, int> counts = Bonds.Count(kinds);

        Assert.Equal(new Dictionary<int, int> { [1] = 2, [2] = 1, [11] = 3 }, counts);
    }

    [Fact]
    public void A_bond_value_is_the_bonus_of_the_highest_threshold_reached()
    {
        // Real bond 11 (otters): thresholds 2, 3, 5 with 5, 10, 18.
        Assert.Equal([0, 0, 5, 10, 10, 18], Enumerable.Range(0, 6).Select(n => Bonds.Value(BuiltContent.Tables, 11, n)));
        // An id without a bond passes as 0 while nobody counts for it, but throws once the tally
        // is 2.
        Assert.Equal(0, Bonds.Value(BuiltContent.Tables, 77, 0));
        Assert.Throws<InvalidOperationException>(() => Bonds.Value(BuiltContent.Tables, 77, 2));
    }
}
