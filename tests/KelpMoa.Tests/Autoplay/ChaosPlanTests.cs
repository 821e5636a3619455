/*
 * Checks that ChaosPlan is a repeatable random source: one seed gives one sequence of
 * interruptions, another seed gives a different one, and gaps, outages and arrival delays stay
 * within the plan's public limits. Take draws 200 items by calling Next repeatedly, which moves
 * the plan on, so each comparison starts from a fresh plan.
 */
using KelpMoa.Autoplay.Chaos;

namespace KelpMoa.Tests.Autoplay;

public class ChaosPlanTests
{
    [Fact]
    public void A_seed_plans_the_same_interruptions_of_both_kinds_and_moments_within_their_bounds()
    {
        var plan = Take(new ChaosPlan(7), 200);

        Assert.Equal(plan, Take(new ChaosPlan(7), 200));
        Assert.NotEqual(plan, Take(new ChaosPlan(8), 200));
        Assert.Contains(plan, i => i.Kind == InterruptionKind.Cut);
        Assert.Contains(plan, i => i.Kind == InterruptionKind.Restart);
        Assert.All(plan.Where(i => i.OnArrivalAfter is null), i => Assert.InRange(i.AfterPlaySeconds, ChaosPlan.ShortestGap, ChaosPlan.LongestGap));
        Assert.All(plan.Where(i => i.OnArrivalAfter is not null),
            i => Assert.InRange(i.AfterPlaySeconds, ChaosPlan.ShortestGap * ChaosPlan.ArrivalGapShare, ChaosPlan.LongestGap * ChaosPlan.ArrivalGapShare));
        Assert.All(plan.Where(i => i.Kind == InterruptionKind.Cut), i => Assert.Equal(TimeSpan.Zero, i.Outage));
        Assert.All(plan.Where(i => i.Kind == InterruptionKind.Restart), i => Assert.InRange(i.Outage, TimeSpan.FromSeconds(0.2), ChaosPlan.LongestOutage));
        Assert.Contains(plan, i => i.OnArrivalAfter is null);
        Assert.All(plan.Where(i => i.OnArrivalAfter is not null), i => Assert.InRange(i.OnArrivalAfter!.Value, 0, ChaosPlan.LongestArrivalDelay));
        // Of 200 draws, 30 to 70 percent must wait for an arrival; the fixed seed keeps this count
        // from varying between runs.
        Assert.InRange(plan.Count(i => i.OnArrivalAfter is not null), 60, 140);
    }

    private static List<Interruption> Take(ChaosPlan plan, int count) => Enumerable.Range(0, count).Select(_ => plan.Next()).ToList();
}
