using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>The standalone server program as an operator runs it, in a process of its own that a test can kill outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private Process _process;

    private ServerProcess(string folder, ushort port)
    {
        Folder = folder;
        Port = port;
        _process = Launch(folder, port);
    }

    public string Folder { get; }

    public ushort Port { get; }

    public string DatabasePath => Path.Combine(Folder, "game.db");

    /// <summary>Starts the program on a free loopback port and waits until it listens.</summary>
    public static ServerProcess Start() => new(TempFolders.Create("kelpmoa-e2e-process-"), FreePort());

    /// <summary>SIGKILL: no clean-up of any kind, as when the machine loses the process.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    public void StartAgain() => _process = Launch(Folder, Port);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) Kill();
        }
        catch (InvalidOperationException)
        {
            // Already killed and disposed by the test.
        }
    }

    private static Process Launch(string folder, ushort port)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "KelpMoa.Server"))
        {
            ArgumentList = { "--port", port.ToString(), "--db", Path.Combine(folder, "game.db") },
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var listening = new TaskCompletionSource();
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("listening on", StringComparison.Ordinal) == true) listening.TrySetResult();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("the server program did not start listening within 30 s");
        }
        return process;
    }

    private static ushort FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
