/*
 * Plays 600 fights from a fixed seed and requires the side with the higher power total to win at
 * least 80 % of the clear ones.
 */
using KelpMoa.BalanceTool;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

public class PowerPredictionTests
{
    [Fact]
    public void The_side_with_the_clearly_higher_power_total_wins()
    {
        var samples = new PowerCheck(TestServer.Content, BattleFixture.Real()).Play(fights: 600, seed: 5);
        // Leaves out gaps of 1.5 and more; the minimum of 40 fights below keeps a tiny sample from
        // passing.
        var close = samples.Where(s => s.Gap is > PowerCheck.ClearGap and < 1.5).ToList();

        Assert.True(PowerCheck.ClearRate(samples) >= 0.8, $"clear rate {PowerCheck.ClearRate(samples):P1}");
        // Not only the lopsided fights: totals 20 to 50 % apart are called right too.
        Assert.True(close.Count >= 40 && close.Count(s => s.HigherWon) >= close.Count * 0.8, $"{close.Count(s => s.HigherWon)} of {close.Count}");
    }
}
