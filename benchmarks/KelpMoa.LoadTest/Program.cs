using System.Diagnostics;
using KelpMoa.LoadTest;

// N bots on loopback: log in, load the role, enter a stage, then loop counter reports and purchases
// for a fixed time. Prints requests per second, loop latency, server memory per session and CPU.
// With --metrics-port N the server serves its metrics page and the run scrapes it once a second.
int sessions = IntOption("--sessions", 2000);
int seconds = IntOption("--seconds", 30);
int thinkMs = IntOption("--think-ms", 0);
int loginConcurrency = IntOption("--login-concurrency", 100);
string password = Option("--login-password") ?? "888";
int? metricsPort = Option("--metrics-port") is { } port ? int.Parse(port) : null;

string folder = Path.Combine(Path.GetTempPath(), "kelpmoa-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
string database = Path.Combine(folder, "load.db");
var server = ServerUnderTest.Start(database, sessions, metricsPort);
using var scraper = metricsPort is int scrapePort ? new MetricsScraper(scrapePort) : null;
await Task.Delay(500);
long idleMemory = server.ResidentBytes();
Console.WriteLine($"server on {server.Endpoint}, idle resident memory {idleMemory / 1048576.0:F1} MiB");

var bots = new List<Bot>();
var loginWatch = Stopwatch.StartNew();
using (var gate = new SemaphoreSlim(loginConcurrency))
{
    var starts = Enumerable.Range(0, sessions).Select(async _ =>
    {
        await gate.WaitAsync();
        try
        {
            var bot = new Bot(server.Endpoint, password);
            await bot.StartAsync(CancellationToken.None);
            lock (bots)
            {
                bots.Add(bot);
            }
        }
        finally
        {
            gate.Release();
        }
    });
    await Task.WhenAll(starts);
}

loginWatch.Stop();
await Task.Delay(1000);
long loadedMemory = server.ResidentBytes();
Console.WriteLine($"{bots.Count} sessions logged in, loaded and in a stage in {loginWatch.Elapsed.TotalSeconds:F1} s " +
                  $"({bots.Count * 3 / loginWatch.Elapsed.TotalSeconds:F0} requests/s: login, enter game, enter stage)");

using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
var scraping = scraper?.RunAsync(stop.Token) ?? Task.CompletedTask;
var latencies = new List<double>[bots.Count];
var cpuBefore = server.CpuTime();
var steady = Stopwatch.StartNew();
long journalPeak = 0;
var journalWatch = Task.Run(async () =>
{
    while (!stop.IsCancellationRequested)
    {
        var journal = new FileInfo(database + "-wal");
        journalPeak = Math.Max(journalPeak, journal.Exists ? journal.Length : 0);
        await Task.Delay(50);
    }
});
var loops = bots.Select(async (bot, index) =>
{
    var mine = latencies[index] = [];
    if (thinkMs > 0)
    {
        // Spread the first loops over one think time instead of starting every player at once.
        await Task.Delay(Random.Shared.Next(thinkMs + 1));
    }

    for (int loop = 0; !stop.IsCancellationRequested; loop++)
    {
        mine.Add((await bot.PlayLoopAsync(loop, CancellationToken.None)).TotalMilliseconds);
        if (thinkMs > 0)
        {
            // Players do not act in step: each pause is somewhere between half and one and a half of the think time.
            await Task.Delay(thinkMs / 2 + Random.Shared.Next(thinkMs + 1));
        }
    }
});
await Task.WhenAll(loops);
steady.Stop();
await scraping;
await journalWatch;
var cpu = server.CpuTime() - cpuBefore;
long peakMemory = server.ResidentBytes();

var all = latencies.SelectMany(l => l).Order().ToArray();
double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
long requests = (long)all.Length * Bot.RequestsPerLoop;
Console.WriteLine($"steady phase: {steady.Elapsed.TotalSeconds:F1} s, {all.Length} loops of {Bot.RequestsPerLoop} requests, think time {thinkMs} ms");
Console.WriteLine($"requests per second: {requests / steady.Elapsed.TotalSeconds:F0}");
Console.WriteLine($"loop latency (4 requests, send to the purchase answer): p50 {Percentile(0.50):F2} ms, p99 {Percentile(0.99):F2} ms, max {all.LastOrDefault():F2} ms");
Console.WriteLine($"server memory: {(loadedMemory - idleMemory) / (double)bots.Count / 1024:F1} KiB per session after loading " +
                  $"({loadedMemory / 1048576.0:F1} MiB resident, {peakMemory / 1048576.0:F1} MiB at the end)");
Console.WriteLine($"server CPU: {cpu.TotalSeconds:F1} s over {steady.Elapsed.TotalSeconds:F1} s = {cpu.TotalSeconds / steady.Elapsed.TotalSeconds:F2} cores " +
                  $"of {Environment.ProcessorCount}, {cpu.TotalMilliseconds * 1000 / Math.Max(1, requests):F1} µs per request");
Console.WriteLine($"database journal: peak {journalPeak / 1048576.0:F1} MiB during the steady phase");

if (scraper is not null)
{
    Console.WriteLine($"metrics: scraped {scraper.Scrapes} times; the server counted {await scraper.TotalAsync("kelpmoa_server_requests"):F0} requests " +
                      $"and {await scraper.TotalAsync("kelpmoa_server_store_commits"):F0} commits in the whole run");
}

foreach (var bot in bots)
{
    await bot.DisposeAsync();
}

server.Dispose();
Directory.Delete(folder, recursive: true);
return 0;

string? Option(string name)
{
    int index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}

int IntOption(string name, int fallback) => Option(name) is { } text ? int.Parse(text) : fallback;
