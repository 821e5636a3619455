using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace KelpMoa.Autoplay.Chaos;

/// <summary>
/// A loopback relay between the client and the game server that can cut every connection at once, as a
/// network failure does (a reset, no goodbye either way), and can hold back the server's answers for a
/// while to play a slow network. A connection made while the server is down is closed at once.
/// </summary>
public sealed class CuttableRelay : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int> _serverPort;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<Socket, Socket> _pairs = new();
    private readonly Task _acceptLoop;

    /// <param name="serverPort">The server's port now (it may change when the server starts again).</param>
    /// <param name="answerDelay">How long each chunk from the server waits before it is passed on; null passes it at once.</param>
    public CuttableRelay(Func<int> serverPort, Func<TimeSpan>? answerDelay = null)
    {
        _serverPort = serverPort;
        AnswerDelay = answerDelay;
        _listener.Start();
        _acceptLoop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Func<TimeSpan>? AnswerDelay { get; }

    /// <summary>Resets every connection through the relay; later ones are relayed again.</summary>
    public void CutAll()
    {
        foreach (var (client, server) in _pairs)
        {
            Reset(client);
            Reset(server);
        }
        _pairs.Clear();
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        CutAll();
        await _acceptLoop;
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(Socket client)
    {
        var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.NoDelay = true;
        try
        {
            await server.ConnectAsync(IPAddress.Loopback, _serverPort(), _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException)
        {
            Reset(client);
            server.Dispose();
            return;
        }
        _pairs[client] = server;
        await Task.WhenAny(PumpAsync(client, server, null), PumpAsync(server, client, AnswerDelay));
        // One side ended: the other is ended the same way, so the client sees the loss the server caused.
        _pairs.TryRemove(client, out _);
        Reset(client);
        Reset(server);
    }

    private async Task PumpAsync(Socket from, Socket to, Func<TimeSpan>? delay)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (read == 0) return;
                if (delay is not null) await Task.Delay(delay(), _stop.Token);
                for (var sent = 0; sent < read;)
                    sent += await to.SendAsync(buffer.AsMemory(sent, read - sent), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Closes with a reset rather than a goodbye.</summary>
    private static void Reset(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        socket.Dispose();
    }
}
