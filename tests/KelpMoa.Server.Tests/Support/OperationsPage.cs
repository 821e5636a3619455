using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace KelpMoa.Server.Tests.Support;

/// <summary>Reads the server's loopback metrics and health page the way a scraper or a probe does.</summary>
public sealed partial class OperationsPage(Uri page) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = page, Timeout = TimeSpan.FromSeconds(10) };

    public OperationsPage(int port)
        : this(new Uri("http://127.0.0.1:" + port + "/"))
    {
    }

    public OperationsPage(IPEndPoint endpoint)
        : this(new Uri("http://" + endpoint + "/"))
    {
    }

    /// <summary>The page's text as a scraper gets it.</summary>
    public Task<string> TextAsync() => _http.GetStringAsync("metrics");

    /// <summary>A port nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async Task<(HttpStatusCode Status, string Body)> HealthAsync()
    {
        using var response = await _http.GetAsync("healthz");
        return (response.StatusCode, (await response.Content.ReadAsStringAsync()).Trim());
    }

    /// <summary>Every sample of the scrape, keyed by name and labels as written, e.g. <c>kelpmoa_logins_total{code="0"}</c>.</summary>
    public async Task<Dictionary<string, double>> ScrapeAsync()
    {
        string text = await TextAsync();
        var samples = new Dictionary<string, double>();
        foreach (Match match in SampleLine().Matches(text))
        {
            samples[match.Groups[1].Value] = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        }

        return samples;
    }

    public void Dispose() => _http.Dispose();

    [GeneratedRegex(@"^([a-z_]+(?:\{[^}]*\})?) (\S+)$", RegexOptions.Multiline)]
    private static partial Regex SampleLine();
}
