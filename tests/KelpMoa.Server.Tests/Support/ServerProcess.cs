using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace KelpMoa.Server.Tests.Support;

/// <summary>The standalone server program as a child process, for what only a real process shows: kills and signals.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private bool _disposed;

    private ServerProcess(Process process, IPEndPoint endpoint)
    {
        _process = process;
        Endpoint = endpoint;
    }

    public IPEndPoint Endpoint { get; }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join("\n", _output);
            }
        }
    }

    public static ServerProcess Start(string databasePath, params string[] options)
    {
        HearInterruptsInChildren();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "KelpMoa.Server.dll"), "--port", "0", "--db", databasePath }.Concat(options))
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<IPEndPoint?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new List<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                listening.TrySetResult(null);
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (ListeningLine().Match(e.Data) is { Success: true } match)
            {
                listening.TrySetResult(new IPEndPoint(IPAddress.Loopback, int.Parse(match.Groups[1].Value)));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("the server did not start");
        }

        if (listening.Task.Result is not { } endpoint)
        {
            // Also waits until the error output has been read to its end.
            process.WaitForExit();
            process.Dispose();
            lock (lines)
            {
                throw new InvalidOperationException("server exited: " + string.Join("\n", lines));
            }
        }

        var server = new ServerProcess(process, endpoint);
        server._output.AddRange(lines);
        process.OutputDataReceived += (_, e) => server.Append(e.Data);
        return server;
    }

    /// <summary>SIGKILL: no chance to flush or close anything.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>SIGINT, as Ctrl+C sends; returns the exit code.</summary>
    public int Interrupt()
    {
        Signal("INT");
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(30)), "the server did not stop on SIGINT; its output:\n" + Output);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends a signal by name ("TERM", "INT") and returns at once.</summary>
    public void Signal(string name)
    {
        // Runs the Unix kill command, for example "kill -INT 4242". A non-zero exit code, as for a
        // process already gone, fails the test.
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString()]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The exit code, or null when the process is still running after <paramref name="limit"/>.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            return null;
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // Makes a second call harmless: HasExited would throw on a Process already disposed.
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

    private void Append(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.Add(line);
            }
        }
    }

    private const int SigInt = 2;

    /// <summary>
    /// A suite started in the background of a script ignores SIGINT, and a child inherits that: the server
    /// would never hear the Ctrl+C a test sends it. Such an ignore is put back to the default before a start.
    /// </summary>
    private static void HearInterruptsInChildren()
    {
        string ignored = File.ReadLines("/proc/self/status").First(line => line.StartsWith("SigIgn:", StringComparison.Ordinal))["SigIgn:".Length..].Trim();
        if ((ulong.Parse(ignored, NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (SigInt - 1))) != 0)
        {
            Signal(SigInt, 0);
        }
    }

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint Signal(int signal, nint handler);

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
