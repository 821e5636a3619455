using System.Diagnostics;

namespace KelpMoa.LoadTest;

/// <summary>
/// Roles moving between nodes: a bot's account logs in on the next node, one move at a time. Measures
/// the new login's answer (the lease taken, the last state read) and the old session's end (the old
/// node told and closed), both from the moment the new login starts.
/// </summary>
public static class RoleMoves
{
    public static async Task<string> RunAsync(IReadOnlyList<Bot> bots, IReadOnlyList<ServerUnderTest> nodes, int moves, string password)
    {
        var answered = new List<double>();
        var ended = new List<double>();
        for (int i = 0; i < Math.Min(moves, bots.Count); i++)
        {
            int current = nodes.ToList().FindIndex(node => node.Endpoint.Equals(bots[i].Server));
            var target = nodes[(current + 1) % nodes.Count];
            await using var mover = new Bot(target.Endpoint, password);
            var clock = Stopwatch.StartNew();
            await mover.LoginAsync(bots[i].Account, CancellationToken.None);
            answered.Add(clock.Elapsed.TotalMilliseconds);
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await bots[i].ClosedAsync(limit.Token);
            ended.Add(clock.Elapsed.TotalMilliseconds);
        }

        return $"role moves between nodes ({answered.Count}): new login answered p50 {Percentile(answered, 0.5):F2} ms, " +
               $"p99 {Percentile(answered, 0.99):F2} ms; old session ended p50 {Percentile(ended, 0.5):F2} ms, p99 {Percentile(ended, 0.99):F2} ms, " +
               $"max {ended.Max():F2} ms";
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
