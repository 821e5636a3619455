using System.Diagnostics;
using KelpMoa.LoadTest;
using KelpMoa.LoadTest.ByPlay;

if (args.Length > 0 && args[0] == EchoServer.Command)
{
    await EchoServer.RunAsync();
    return 0;
}

if (args.Length > 0 && args[0] == PlayLoad.Command)
{
    return await PlayLoad.RunAsync(args);
}

// N bots on loopback, first against the echo ceiling, then against the game server: log in, load the
// role, enter a stage, then loop counter reports and purchases for a fixed time. Prints requests per
// second and loop latency of both and their ratio, server memory per session and CPU.
// With --metrics-port N the server serves its metrics page and the run scrapes it once a second;
// --frame-limit N raises the server's frames-per-second limit for saturated bots (and says so).
// With --by-play, whole stage runs played by autoplay bots instead (see PlayLoad).
// With --pg CONNECTION the game side is --nodes N servers (default 1) on that PostgreSQL database, the bots
// spread over them in turn, and afterwards 200 roles move to the next node; without it, one server on a
// fresh SQLite file.
int sessions = IntOption("--sessions", 2000);
int seconds = IntOption("--seconds", 30);
int thinkMs = IntOption("--think-ms", 0);
int loginConcurrency = IntOption("--login-concurrency", 100);
string password = Option("--login-password") ?? "888";
int? metricsPort = Option("--metrics-port") is { } port ? int.Parse(port) : null;
string? serverCpus = Option("--server-cpus");
int? frameLimit = Option("--frame-limit") is { } limit ? int.Parse(limit) : null;
string? postgres = Option("--pg");
int nodeCount = postgres is null ? 1 : IntOption("--nodes", 1);
var length = TimeSpan.FromSeconds(seconds);
Console.WriteLine($"{sessions} sessions, {seconds} s a phase, think time {thinkMs} ms, server CPUs {serverCpus ?? "any"}, " +
                  (frameLimit is null ? "the server's default frame limit" : $"frame limit raised to {frameLimit} a second for this run"));

PhaseFigures ceiling;
using (var echo = ServerUnderTest.StartEcho(serverCpus))
{
    var echoBots = await ConnectAllAsync(async bot => await bot.ConnectAsync(CancellationToken.None), echo);
    var echoLoad = new MachineLoad();
    ceiling = await SteadyPhase.RunAsync(echoBots, echo.CpuTime, length, thinkMs);
    Console.WriteLine(ceiling.Line("echo ceiling"));
    Console.WriteLine("  " + echoLoad.Line());
    await DisposeAllAsync(echoBots);
}


string folder = Path.Combine(Path.GetTempPath(), "kelpmoa-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
string database = Path.Combine(folder, "load.db");
string[] store = postgres is null ? ["--db", database] : ["--pg", postgres];
// Only the first node serves the metrics page, so the ports do not clash; the server CPUs are shared out
// so that each node has cores of its own.
string?[] nodeCpus = CpuList.Split(serverCpus, nodeCount);
var nodes = Enumerable.Range(0, nodeCount)
    .Select(node => ServerUnderTest.Start(store, sessions, node == 0 ? metricsPort : null, nodeCpus[node], frameLimit)).ToList();
using var stopNodes = new ServerGroup(nodes);
using var scraper = metricsPort is int scrapePort ? new MetricsScraper(scrapePort) : null;
await Task.Delay(500);
long ResidentBytes() => nodes.Sum(node => node.ResidentBytes());
TimeSpan NodesCpu() => nodes.Aggregate(TimeSpan.Zero, (sum, node) => sum + node.CpuTime());
long idleMemory = ResidentBytes();
Console.WriteLine($"{nodeCount} server(s) on {string.Join(", ", nodes.Select((n, i) => $"{n.Endpoint} (CPUs {nodeCpus[i] ?? "any"})"))} with " +
                  (postgres is null ? "a SQLite file" : "one PostgreSQL database") + $", idle resident memory {idleMemory / 1048576.0:F1} MiB");

var loginWatch = Stopwatch.StartNew();
var bots = await ConnectAllAsync(async bot => await bot.StartAsync(CancellationToken.None), nodes.ToArray());
loginWatch.Stop();
await Task.Delay(1000);
long loadedMemory = ResidentBytes();
Console.WriteLine($"{bots.Count} sessions logged in, loaded and in a stage in {loginWatch.Elapsed.TotalSeconds:F1} s " +
                  $"({bots.Count * 3 / loginWatch.Elapsed.TotalSeconds:F0} requests/s: login, enter game, enter stage)");

using var stopScraping = new CancellationTokenSource(length);
var scraping = scraper?.RunAsync(stopScraping.Token) ?? Task.CompletedTask;
long journalPeak = 0;
var journalWatch = Task.Run(async () =>
{
    while (!stopScraping.IsCancellationRequested)
    {
        var journal = new FileInfo(database + "-wal");
        journalPeak = Math.Max(journalPeak, journal.Exists ? journal.Length : 0);
        await Task.Delay(50);
    }
});
var serverLoad = new MachineLoad();
var postgresLoad = postgres is null ? null : await PostgresLoad.StartAsync(postgres);
var figures = await SteadyPhase.RunAsync(bots, NodesCpu, length, thinkMs);
string serverLoadLine = serverLoad.Line();
string? postgresLine = postgresLoad is null ? null : await postgresLoad.LineAsync();
await scraping;
await journalWatch;
long peakMemory = ResidentBytes();

Console.WriteLine(figures.Line("game server"));
Console.WriteLine("  " + serverLoadLine);
if (nodeCount > 1)
{
    Console.WriteLine($"  per node: {figures.RequestsPerSecond / nodeCount:F0} requests/s, {figures.Cpu.TotalSeconds / nodeCount / figures.Seconds:F2} cores busy " +
                      "(bots spread evenly over the nodes)");
}

if (postgresLine is not null)
{
    Console.WriteLine("  " + postgresLine);
}

Console.WriteLine($"ratio to the echo ceiling: requests/s {figures.RequestsPerSecond / ceiling.RequestsPerSecond:F2}x, " +
                  $"p50 {figures.P50 / ceiling.P50:F1}x, p99 {figures.P99 / ceiling.P99:F1}x");
Console.WriteLine($"server memory: {(loadedMemory - idleMemory) / (double)bots.Count / 1024:F1} KiB per session after loading " +
                  $"({loadedMemory / 1048576.0:F1} MiB resident, {peakMemory / 1048576.0:F1} MiB at the end)");
Console.WriteLine($"database journal: peak {journalPeak / 1048576.0:F1} MiB during the steady phase");

if (scraper is not null)
{
    Console.WriteLine($"metrics: scraped {scraper.Scrapes} times; the server counted {await scraper.TotalAsync("kelpmoa_server_requests_total"):F0} requests " +
                      $"and {await scraper.TotalAsync("kelpmoa_server_store_commits_total"):F0} commits in the whole run");
}

if (nodes.Count > 1)
{
    Console.WriteLine(await RoleMoves.RunAsync(bots, nodes, 200, password));
}

await DisposeAllAsync(bots);
nodes.ForEach(node => node.Dispose());
Directory.Delete(folder, recursive: true);
return 0;

async Task<List<Bot>> ConnectAllAsync(Func<Bot, Task> start, params ServerUnderTest[] far)
{
    var connected = new List<Bot>();
    using var gate = new SemaphoreSlim(loginConcurrency);
    await Task.WhenAll(Enumerable.Range(0, sessions).Select(async index =>
    {
        await gate.WaitAsync();
        try
        {
            var bot = new Bot(far[index % far.Length].Endpoint, password);
            await start(bot);
            lock (connected)
            {
                connected.Add(bot);
            }
        }
        finally
        {
            gate.Release();
        }
    }));
    return connected;
}

static async Task DisposeAllAsync(IEnumerable<Bot> all)
{
    foreach (var bot in all)
    {
        await bot.DisposeAsync();
    }
}

string? Option(string name)
{
    int index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}

int IntOption(string name, int fallback) => Option(name) is { } text ? int.Parse(text) : fallback;
