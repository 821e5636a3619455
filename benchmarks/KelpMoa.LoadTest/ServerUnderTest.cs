using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace KelpMoa.LoadTest;

/// <summary>The server program in its own process on loopback, with its memory and CPU read from /proc.</summary>
public sealed partial class ServerUnderTest : IDisposable
{
    private bool _disposed;

    private const string NewAccountsAllowed = "1000000";

    private readonly Process _process;

    private ServerUnderTest(Process process, IPEndPoint endpoint)
    {
        _process = process;
        Endpoint = endpoint;
    }

    public IPEndPoint Endpoint { get; }

    /// <summary>Starts the server with its default limits, but room for every bot's connection (all from loopback) and new account.</summary>
    /// <param name="metricsPort">Loopback port of the server's metrics page, or null to leave it off.</param>
    /// <param name="cpus">A <c>taskset</c> CPU list to pin the server to, or null to leave it free.</param>
    /// <param name="frameLimit">Frames a session may send per second, or null for the server's default.</param>
    /// <param name="store">The server's store flags: <c>--db FILE</c> or <c>--pg CONNECTION</c>.</param>
    public static ServerUnderTest Start(string[] store, int bots, int? metricsPort = null, string? cpus = null, int? frameLimit = null)
    {
        string[] metrics = metricsPort is int port ? ["--metrics-port", port.ToString()] : [];
        string[] frames = frameLimit is int limit ? ["--max-frames-per-second", limit.ToString()] : [];
        return Launch(cpus, new[]
        {
            Path.Combine(AppContext.BaseDirectory, "KelpMoa.Server.dll"), "--port", "0", "--bind", "127.0.0.1",
            "--log-level", "info", "--max-connections", (bots + 100).ToString(), "--max-connections-per-address", (bots + 100).ToString(),
            // On PostgreSQL the account limits count for the whole database, so runs one after another share a minute.
            "--max-new-accounts-per-address", NewAccountsAllowed, "--max-new-accounts-per-minute", NewAccountsAllowed,
        }.Concat(store).Concat(metrics).Concat(frames));
    }

    /// <summary>The echo ceiling (this program with <see cref="EchoServer.Command"/>) on the same CPUs.</summary>
    public static ServerUnderTest StartEcho(string? cpus) =>
        Launch(cpus, [Path.Combine(AppContext.BaseDirectory, "KelpMoa.LoadTest.dll"), EchoServer.Command]);

    private static ServerUnderTest Launch(string? cpus, IEnumerable<string> dotnetArguments)
    {
        var start = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in (cpus is null ? [] : new[] { "-c", cpus, "dotnet" }).Concat(dotnetArguments))
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<IPEndPoint>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("the server exited"));
            }
            else if (ListeningLine().Match(e.Data) is { Success: true } match)
            {
                listening.TrySetResult(new IPEndPoint(IPAddress.Loopback, int.Parse(match.Groups[1].Value)));
            }
            else if (e.Data.Contains("ERROR", StringComparison.Ordinal) || e.Data.Contains("WARN", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        var endpoint = listening.Task.Wait(TimeSpan.FromSeconds(30))
            ? listening.Task.Result
            : throw new TimeoutException("the server did not start");
        return new ServerUnderTest(process, endpoint);
    }

    /// <summary>Resident memory in bytes.</summary>
    public long ResidentBytes()
    {
        foreach (string line in File.ReadLines("/proc/" + _process.Id + "/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
            }
        }

        return 0;
    }

    public TimeSpan CpuTime()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}

/// <summary>A run's servers, stopped together when the run ends however it ends, so none is left running after a failure.</summary>
public sealed class ServerGroup(IEnumerable<ServerUnderTest> servers) : IDisposable
{
    public void Dispose()
    {
        foreach (var server in servers)
        {
            server.Dispose();
        }
    }
}
