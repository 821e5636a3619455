using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace KelpMoa.LoadTest.ByPlay;

/// <summary>What one bot process reported when it ended.</summary>
public readonly record struct BotResult(int ExitCode, int Runs, double CpuSeconds, double RealSeconds, IReadOnlyList<RunMemory> Memory);

/// <summary>The bot's memory as each run closed, and the stage that run played.</summary>
public readonly record struct RunMemory(int Stage, double HeapMiB, double WorkingSetMiB, double CommittedMiB);

/// <summary>
/// One autoplay bot: the headless game from this folder, a new role in a data folder of its own, its
/// client chance seeded, writing its report to a file this side reads when it exits.
/// </summary>
public sealed class BotProcess
{
    private readonly Process _process;
    private readonly string _report;

    private BotProcess(Process process, string report)
    {
        _process = process;
        _report = report;
    }

    public static BotProcess Start(int seed, int runs, string policy, IPEndPoint server, string folder, string? cpus)
    {
        string home = Path.Combine(folder, "bot" + seed);
        Directory.CreateDirectory(home);
        string report = Path.Combine(home, "report.json");
        var start = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string[] pin = cpus is null ? [] : ["-c", cpus, "dotnet"];
        foreach (string argument in pin.Concat([
                     Path.Combine(AppContext.BaseDirectory, "KelpMoa.dll"), "--headless", "--autoplay", runs.ToString(), "--seed", seed.ToString(),
                     "--policy", policy, "--server", server.ToString(), "--report", report]))
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["XDG_DATA_HOME"] = home;
        var process = Process.Start(start)!;
        var bot = new BotProcess(process, report);
        // The run lines and the game's chatter are kept only to show why a bot failed; unread, a full pipe would stall it.
        process.OutputDataReceived += (_, e) => bot.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => bot.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return bot;
    }

    private readonly Queue<string> _lastLines = new();

    /// <summary>The bot's last lines of output, for a bot that failed.</summary>
    public string LastLines
    {
        get
        {
            lock (_lastLines)
            {
                return string.Join(Environment.NewLine, _lastLines);
            }
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_lastLines)
        {
            _lastLines.Enqueue(line);
            if (_lastLines.Count > 40) _lastLines.Dequeue();
        }
    }

    public async Task<BotResult> WaitAsync(CancellationToken deadline)
    {
        try
        {
            await _process.WaitForExitAsync(deadline);
        }
        catch (OperationCanceledException)
        {
            _process.Kill();
            await _process.WaitForExitAsync(CancellationToken.None);
            return new BotResult(-1, 0, 0, 0, []);
        }

        if (!File.Exists(_report)) return new BotResult(_process.ExitCode, 0, 0, 0, []);
        using var report = JsonDocument.Parse(File.ReadAllText(_report));
        var root = report.RootElement;
        var runs = root.GetProperty("runs").EnumerateArray()
            .Select(run => new RunMemory(run.GetProperty("stage").GetInt32(), run.GetProperty("heapMiB").GetDouble(), run.GetProperty("workingSetMiB").GetDouble(), run.GetProperty("committedMiB").GetDouble())).ToList();
        return new BotResult(_process.ExitCode, runs.Count,
            root.GetProperty("cpuSeconds").GetDouble(), root.GetProperty("realSeconds").GetDouble(), runs);
    }
}
