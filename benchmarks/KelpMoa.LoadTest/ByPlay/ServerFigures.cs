/*
 * Turns the server's metrics page and process CPU time into a snapshot that can be compared with
 * another. The counters only accumulate, so a caller takes two snapshots and subtracts them, using
 * Minus for the histogram, before asking for a Quantile.
 */
using System.Globalization;

namespace KelpMoa.LoadTest.ByPlay;

/// <summary>The server's counters at one moment: requests handled, refusals, its request-time histogram and its CPU.</summary>
public sealed record ServerFigures(double Requests, double Refusals, LatencyHistogram Latency, TimeSpan Cpu)
{
    /// <summary>
    /// Counters and histogram come from one fetched page, so they belong to the same scrape; CPU
    /// time is read just after it.
    /// </summary>
    public static async Task<ServerFigures> ReadAsync(MetricsScraper scraper, ServerUnderTest server)
    {
        string page = await scraper.PageAsync();
        return new ServerFigures(MetricsScraper.Total(page, "kelpmoa_server_requests_total"), MetricsScraper.Total(page, "kelpmoa_server_refusals_total"),
            LatencyHistogram.Parse(page, "kelpmoa_server_request_duration_seconds"), server.CpuTime());
    }
}

/// <summary>A Prometheus histogram summed over its labels: cumulative counts by upper bound in seconds.</summary>
public sealed class LatencyHistogram(SortedDictionary<double, double> cumulative)
{
    /// <summary>
    /// Lets Minus reach the other histogram's buckets, since a primary constructor parameter is
    /// visible only within its own instance.
    /// </summary>
    private SortedDictionary<double, double> Cumulative => cumulative;

    public double Count => cumulative.Count == 0 ? 0 : cumulative.Values.Last();

    public static LatencyHistogram Parse(string page, string metric)
    {
        var buckets = new SortedDictionary<double, double>();
        foreach (string line in page.Split('\n'))
        {
            if (!line.StartsWith(metric + "_bucket{", StringComparison.Ordinal)) continue;
            int le = line.IndexOf("le=\"", StringComparison.Ordinal) + 4;
            string bound = line[le..line.IndexOf('"', le)];
            double upper = bound == "+Inf" ? double.PositiveInfinity : double.Parse(bound, CultureInfo.InvariantCulture);
            // Lines with the same bound but different labels add up: counts of 3 and 5 at 0.01
            // give 8.
            buckets[upper] = buckets.GetValueOrDefault(upper) + double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        }

        return new LatencyHistogram(buckets);
    }

    /// <summary>
    /// A bound missing from the earlier histogram counts as zero there. Differences of cumulative
    /// counts are cumulative too, so Count and Quantile work on the result.
    /// </summary>
    public LatencyHistogram Minus(LatencyHistogram earlier) =>
        new(new SortedDictionary<double, double>(cumulative.ToDictionary(b => b.Key, b => b.Value - earlier.Cumulative.GetValueOrDefault(b.Key))));

    /// <summary>The quantile in seconds, linear within its bucket (so no finer than the buckets' bounds).</summary>
    public double Quantile(double q)
    {
        double wanted = q * Count, lower = 0, below = 0;
        foreach (var (upper, count) in cumulative)
        {
            // With counts 50 at 0.01, 90 at 0.02 and 100 at +Inf, q = 0.7 wants 70 and gives 0.01
            // + 0.01 * 20 / 40 = 0.015. For q = 0.99 the open last bucket has no width, so its
            // lower bound 0.02 is returned. Requiring count above below skips empty buckets, which
            // would divide by zero.
            if (count >= wanted && count > below)
            {
                return double.IsPositiveInfinity(upper) ? lower : lower + (upper - lower) * (wanted - below) / (count - below);
            }

            (lower, below) = (upper, count);
        }

        return lower;
    }
}
