using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// A loopback relay between the client and the server that notes the id of every frame the client
/// sends, in order; the bytes pass unchanged both ways.
/// </summary>
public sealed class WireTap : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ushort _serverPort;
    private readonly List<ushort> _sent = [];
    private readonly CancellationTokenSource _stop = new();

    public WireTap(ushort serverPort)
    {
        _serverPort = serverPort;
        _listener.Start();
        _ = AcceptAsync();
    }

    public ushort Port => (ushort)((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The ids the client has sent so far.</summary>
    public IReadOnlyList<ushort> Sent
    {
        get
        {
            lock (_sent) return _sent.ToList();
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var server = new TcpClient();
                await server.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
                _ = PumpAsync(client.GetStream(), server.GetStream(), note: true);
                _ = PumpAsync(server.GetStream(), client.GetStream(), note: false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The tap is closing.
        }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, bool note)
    {
        var splitter = new FrameSplitter();
        try
        {
            while (true)
            {
                var free = splitter.FreeSpace;
                var read = await from.ReadAsync(free, _stop.Token);
                if (read == 0) break;
                await to.WriteAsync(free.AsMemory(0, read), _stop.Token);
                if (note) splitter.TryCommit(read, frame => { lock (_sent) _sent.Add(frame.msgID); }, out _);
                else splitter.Reset();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // One side went away.
        }
        to.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
