using System.Diagnostics;
using KelpMoa.Server.Common;
using KelpMoa.Server.Operations;

namespace KelpMoa.Benchmarks.Operations;

/// <summary>
/// What the server's meter costs one request (its count and handling time by message id, the bytes of a
/// frame in and one out), with nothing listening, which is the ceiling, and with the Prometheus page's
/// export listening: <c>dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- metrics</c>.
/// </summary>
internal static class MetricsBenchmarks
{
    public const string Command = "metrics";

    private const int Runs = 5;
    private const int RequestsPerRun = 2_000_000;
    private static readonly ushort[] _ids = [291, 293, 402, 400, 903, 603];

    public static void Run()
    {
        using var quiet = new ServerMetrics();
        using var watched = new ServerMetrics();
        using var export = new PrometheusExport(watched);
        var silent = new List<double>();
        var listened = new List<double>();
        for (int run = 0; run < Runs + 1; run++)
        {
            // Turn by turn, so both see the same machine load; the first turn warms up.
            double a = NanosecondsPerRequest(quiet), b = NanosecondsPerRequest(watched);
            if (run > 0)
            {
                silent.Add(a);
                listened.Add(b);
            }
        }

        long allocated = AllocatedPerRequest(watched);
        Console.WriteLine($"metrics per request: {Median(listened):0} ns with the Prometheus export listening, " +
                          $"ceiling {Median(silent):0} ns with nothing listening; {allocated} B allocated a request");
    }

    private static double NanosecondsPerRequest(ServerMetrics metrics)
    {
        var watch = Stopwatch.StartNew();
        Record(metrics, RequestsPerRun);
        return watch.Elapsed.TotalNanoseconds / RequestsPerRun;
    }

    private static long AllocatedPerRequest(ServerMetrics metrics)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Record(metrics, 100_000);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100_000;
    }

    private static void Record(ServerMetrics metrics, int requests)
    {
        for (int i = 0; i < requests; i++)
        {
            long startedAt = metrics.Timestamp();
            metrics.Received(16);
            metrics.Request(_ids[i % _ids.Length], startedAt);
            metrics.Sent(24);
        }
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
