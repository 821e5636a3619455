/*
 * Runs one load test from start to exit code. RunAsync reads its options, starts the server, takes
 * a reading of its figures, lets the bot processes play, and takes a second reading once the last
 * bot has ended. Server figures are differences between the two readings, while runs, client CPU
 * and memory come from the bots' own reports. The first reading must therefore precede the bots
 * and the second must follow them.
 */
using System.Diagnostics;
using System.Globalization;

namespace KelpMoa.LoadTest.ByPlay;

/// <summary>
/// Load by play: N autoplay bots, each the real headless game in its own process (the client's state is
/// process-wide), play whole stage runs against one standalone server. Prints runs per minute, the
/// server's requests per second and request latency from its own histogram, and CPU per bot beside the
/// server's CPU per bot, so the figures say how many players this machine carries.
/// </summary>
public static class PlayLoad
{
    public const string Command = "--by-play";

    public static async Task<int> RunAsync(string[] args)
    {
        int bots = IntOption(args, "--bots", 8);
        int runs = IntOption(args, "--runs", 2);
        int timeoutSeconds = IntOption(args, "--timeout", 900);
        string? serverCpus = Option(args, "--server-cpus");
        string? botCpus = Option(args, "--bot-cpus");
        string policy = Option(args, "--policy") ?? "greedy";
        // Start and the scraper must be given the same port, as the readings are fetched from it.
        const int metricsPort = 19461;

        string folder = Path.Combine(Path.GetTempPath(), "kelpmoa-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"{bots} bots of {runs} runs each ({policy}), server CPUs {serverCpus ?? "any"}, bot CPUs {botCpus ?? "any"}, " +
                          $"{Environment.ProcessorCount} cores, load average {LoadAverage()}");
        using var server = ServerUnderTest.Start(["--db", Path.Combine(folder, "play.db")], bots, metricsPort, serverCpus);
        using var scraper = new MetricsScraper(metricsPort);
        var before = await ServerFigures.ReadAsync(scraper, server);

        var started = Stopwatch.StartNew();
        // The seed, from 1 up, also names the bot's data folder, so it must differ between bots.
        // Bot n sits at index n - 1, which the later printouts rely on.
        var players = Enumerable.Range(1, bots)
            .Select(seed => BotProcess.Start(seed, runs, policy, server.Endpoint, folder, botCpus)).ToList();
        // One deadline covers all the bots and starts counting once they are launched. A bot that
        // overruns it is killed and returns exit code -1 instead of throwing, so the other results
        // still arrive.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        var results = await Task.WhenAll(players.Select(p => p.WaitAsync(deadline.Token)));
        started.Stop();
        var after = await ServerFigures.ReadAsync(scraper, server);

        // WhenAll returns results in the order of its tasks, so pairing by position matches each
        // bot with its own result.
        foreach (var (player, result) in players.Zip(results).Where(p => p.Second.ExitCode != 0))
        {
            Console.WriteLine($"bot {players.IndexOf(player) + 1} ended with {result.ExitCode}:{Environment.NewLine}{player.LastLines}");
        }

        var minutes = started.Elapsed.TotalMinutes;
        var finishedRuns = results.Sum(r => r.Runs);
        var clientCpu = results.Average(r => r.CpuSeconds);
        var serverCpu = (after.Cpu - before.Cpu).TotalSeconds / bots;
        var requests = after.Requests - before.Requests;
        // The histogram's counts accumulate from server start, so subtracting the first reading
        // leaves the requests of the played phase.
        var latency = after.Latency.Minus(before.Latency);
        var failed = results.Count(r => r.ExitCode != 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"played: {finishedRuns} runs in {started.Elapsed.TotalSeconds:F0} s, {finishedRuns / minutes:F1} runs/min, " +
            $"{results.Average(r => r.RealSeconds / Math.Max(1, r.Runs)):F1} s real per run; {failed} bots failed (exit codes {string.Join(",", results.Select(r => r.ExitCode).Distinct())})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server: {requests / started.Elapsed.TotalSeconds:F1} requests/s, latency p50 {latency.Quantile(0.5) * 1000:F2} ms, " +
            $"p99 {latency.Quantile(0.99) * 1000:F2} ms over {latency.Count} requests; {after.Refusals - before.Refusals} refusals"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CPU per bot: client {clientCpu:F1} s ({clientCpu / started.Elapsed.TotalSeconds * 100:F1} % of a core), " +
            $"server {serverCpu:F2} s ({serverCpu / started.Elapsed.TotalSeconds * 100:F2} % of a core)"));
        // What the machine would carry if every core played: the ceiling the bots' own cost sets.
        var perBotCores = (clientCpu + serverCpu) / started.Elapsed.TotalSeconds;
        // With 9 s of client and 1 s of server CPU per bot over 100 s, a bot costs 0.1 core, so 8
        // cores carry 80 bots, and 800 by the server's share alone. The tiny floor avoids dividing
        // by zero when the server used no measurable CPU.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ceiling: {Environment.ProcessorCount} cores carry about {Environment.ProcessorCount / perBotCores:F0} such bots at once; " +
            $"the server's share alone would allow {Environment.ProcessorCount / Math.Max(1e-9, serverCpu / started.Elapsed.TotalSeconds):F0}"));
        // Runs too short to judge count as steady, so the default of 2 runs does not fail here.
        bool steady = FlatMemory.Check(results.Select((r, i) => (i + 1, r.Memory)).ToList(), Console.Out);
        Directory.Delete(folder, recursive: true);
        // Zero needs each bot to exit with 0, steady memory and no new refusals during play.
        return failed == 0 && steady && after.Refusals == before.Refusals ? 0 : 1;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// Takes the argument after the first match; a name in last place has no value and counts as
    /// absent.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    /// <summary>
    /// The fallback serves only an absent option; text that is not a number makes int.Parse throw.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) => Option(args, name) is { } text ? int.Parse(text) : fallback;
}
