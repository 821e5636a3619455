using System.Globalization;

namespace KelpMoa.LoadTest;

/// <summary>
/// Reads the server's Prometheus page once a second while the bots play, as a scraper would, so the
/// figures with metrics on include the cost of being watched.
/// </summary>
public sealed class MetricsScraper(int port) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = new Uri("http://127.0.0.1:" + port + "/"), Timeout = TimeSpan.FromSeconds(5) };

    public int Scrapes { get; private set; }

    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            await PageAsync();
            Scrapes++;
            try
            {
                await Task.Delay(1000, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>The sum of every sample of one metric, labels ignored.</summary>
    public async Task<double> TotalAsync(string metric) => Total(await PageAsync(), metric);

    /// <summary>The sum of every sample of one metric on a page, labels ignored.</summary>
    public static double Total(string page, string metric)
    {
        double total = 0;
        foreach (string line in page.Split('\n'))
        {
            if (line.StartsWith(metric + "{", StringComparison.Ordinal) || line.StartsWith(metric + " ", StringComparison.Ordinal))
            {
                total += double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
            }
        }

        return total;
    }

    public Task<string> PageAsync() => _http.GetStringAsync("metrics");

    public void Dispose() => _http.Dispose();
}
