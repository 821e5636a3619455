using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Net;

/// <summary>Accepts connections and runs one <see cref="Session"/> per connection, up to the connection limit.</summary>
public sealed class Listener(ServerSettings settings, ServerLog log, IFrameHandler handler, TimeProvider time, ServerMetrics metrics) : IAsyncDisposable
{
    private readonly ConcurrentDictionary<long, (Session Session, Task Run)> _sessions = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConnectionsPerAddress _perAddress = new(settings.MaxConnectionsPerAddress);
    private readonly EarlyEndLog _earlyEnds = new(log, time);
    private Socket? _socket;
    private Task? _acceptLoop;
    private long _nextSessionId;

    public IPEndPoint Endpoint { get; private set; } = new(IPAddress.Loopback, 0);

    public int SessionCount => _sessions.Count;

    /// <summary>True while connections are taken: started, not stopping, accept loop alive.</summary>
    public bool IsAccepting => _acceptLoop is { IsCompleted: false } && !_stopping.IsCancellationRequested;

    public void Start()
    {
        var address = IPAddress.Parse(settings.Bind);
        _socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        // No ReuseAddress: on Linux it also sets SO_REUSEPORT, which lets a second process listen on
        // the same port. .NET sets plain SO_REUSEADDR on Unix by itself, so a restart right after a
        // crash still binds despite connections left in TIME_WAIT.
        _socket.Bind(new IPEndPoint(address, settings.Port));
        _socket.Listen(1024);
        Endpoint = (IPEndPoint)_socket.LocalEndPoint!;
        _acceptLoop = AcceptLoopAsync(_socket);
    }

    private async Task AcceptLoopAsync(Socket listening)
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listening.AcceptAsync(_stopping.Token);
                await SocketThreads.Leave();
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                log.Warn("accept failed: " + e.SocketErrorCode);
                continue;
            }

            if (_sessions.Count >= settings.MaxConnections)
            {
                _earlyEnds.Warn((client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None,
                    "refusing connection from " + client.RemoteEndPoint + ": " + settings.MaxConnections + " connections open", 0);
                client.Dispose();
                continue;
            }

            long id = Interlocked.Increment(ref _nextSessionId);
            var session = new Session(id, client, settings, log, time, metrics, _perAddress, _earlyEnds);
            log.Debug("connection from " + session.Remote, id);
            var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _sessions[id] = (session, finished.Task);
            _ = Task.Run(() => RunSessionAsync(session, finished));
        }
    }

    private async Task RunSessionAsync(Session session, TaskCompletionSource finished)
    {
        try
        {
            await session.RunAsync(handler);
        }
        finally
        {
            _sessions.TryRemove(session.Id, out _);
            finished.SetResult();
        }
    }

    /// <summary>
    /// Stops accepting, lets every session finish its current request and send <paramref name="farewell"/>,
    /// and waits for them up to <paramref name="bound"/>; sessions still busy then are closed. True when all
    /// finished in time.
    /// </summary>
    public async Task<bool> DrainAsync(MsgHead farewell, TimeSpan bound)
    {
        await StopAcceptingAsync();
        var running = _sessions.Values.ToList();
        foreach (var (session, _) in running)
        {
            session.Drain(farewell);
        }

        var all = Task.WhenAll(running.Select(r => r.Run));
        if (await Task.WhenAny(all, Task.Delay(bound, time)) == all)
        {
            return true;
        }

        foreach (var (session, _) in running)
        {
            session.Close("drain time ran out");
        }

        return false;
    }

    /// <summary>Stops accepting, closes every session and waits until each has finished its current request.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAcceptingAsync();
        var running = _sessions.Values.ToList();
        foreach (var (session, _) in running)
        {
            session.Close("server stopping");
        }

        await Task.WhenAll(running.Select(r => r.Run));
        _earlyEnds.Dispose();
    }

    private async Task StopAcceptingAsync()
    {
        _stopping.Cancel();
        _socket?.Dispose();
        if (_acceptLoop is not null)
        {
            await _acceptLoop;
        }
    }
}
