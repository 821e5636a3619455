using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Net;

/// <summary>
/// One client connection: reads frames off the socket and hands them to the handler one at a time,
/// writes replies. Abuse closes this session only; a logged-in session is never closed for being idle,
/// because the client sends no heartbeat and does not reconnect by itself.
/// </summary>
public sealed class Session
{
    /// <summary>Received bytes waiting for the handler before the session stops reading its socket.</summary>
    public const int ReceiveQueueBytes = 64 * 1024;

    /// <summary>Refusals logged in full per session; a client that keeps sending them gets a count at the end.</summary>
    public const int RefusalsLogged = 10;

    /// <summary>Other lines a session's requests may log (entering and leaving stages and the like).</summary>
    public const int RequestLinesLogged = 1000;

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly PipeReader _input;
    private readonly PipeWriter _output;
    private readonly ServerSettings _settings;
    private readonly ServerLog _log;
    private readonly TimeProvider _time;
    private readonly FloodGuard _flood;
    private readonly ServerMetrics _metrics;
    private readonly Pipe _received = new(new PipeOptions(
        pauseWriterThreshold: ReceiveQueueBytes, resumeWriterThreshold: ReceiveQueueBytes / 2, useSynchronizationContext: false));
    private readonly CancellationTokenSource _closing = new();
    private readonly ConnectionsPerAddress? _perAddress;
    private readonly EarlyEndLog? _earlyEnds;
    private ITimer? _loginDeadline;
    private MsgHead? _farewell;
    private int _closed;
    private bool _counted;

    /// <param name="perAddress">Where the session counts its client address once it knows it; none counts nothing.</param>
    /// <param name="earlyEnds">Where the warning of an end before a login goes; none writes it to <paramref name="log"/>.</param>
    public Session(long id, Socket socket, ServerSettings settings, ServerLog log, TimeProvider time, ServerMetrics metrics,
        ConnectionsPerAddress? perAddress = null, EarlyEndLog? earlyEnds = null)
    {
        Id = id;
        _perAddress = perAddress;
        _earlyEnds = earlyEnds;
        _socket = socket;
        _socket.NoDelay = true;
        TcpKeepAlive.Apply(socket);
        _stream = new NetworkStream(socket, ownsSocket: true);
        // A zero-byte read waits for data without holding a buffer: an idle player costs no receive buffer.
        _input = PipeReader.Create(_stream, new StreamPipeReaderOptions(bufferSize: 4096, useZeroByteReads: true));
        _output = PipeWriter.Create(_stream, new StreamPipeWriterOptions(minimumBufferSize: 1024));
        _settings = settings;
        _log = log;
        _time = time;
        _flood = new FloodGuard(settings.MaxFramesPerSecond, time);
        _metrics = metrics;
        Remote = socket.RemoteEndPoint?.ToString() ?? "?";
        RemoteAddress = Plain((socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None);
    }

    public long Id { get; }

    /// <summary>The peer for the log: the client, and behind a trusted balancer also the balancer.</summary>
    public string Remote { get; private set; }

    /// <summary>The client's address without the port, what per-address limits count by; behind a trusted balancer, the one its PROXY header names.</summary>
    public IPAddress RemoteAddress { get; private set; }

    /// <summary>The logged-in role, 0 before login.</summary>
    public uint RoleId { get; private set; }

    /// <summary>What this session's refused requests may still log.</summary>
    public LogBudget RefusalLines { get; } = new(RefusalsLogged);

    /// <summary>What this session's other requests may still log.</summary>
    public LogBudget RequestLines { get; } = new(RequestLinesLogged);

    /// <summary>Whatever the handler keeps for this session (the logged-in role's state).</summary>
    public object? Tag { get; set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Set once the server stops: no further frame is taken, the farewell goes out, the session closes.</summary>
    public bool IsDraining => Volatile.Read(ref _farewell) is not null;

    public string? CloseReason { get; private set; }

    public void MarkLoggedIn(uint roleId)
    {
        RoleId = roleId;
        _loginDeadline?.Dispose();
        _loginDeadline = null;
    }

    public async Task RunAsync(IFrameHandler handler)
    {
        _loginDeadline = _time.CreateTimer(_ => CloseIfNotLoggedIn(), null, _settings.LoginDeadline, Timeout.InfiniteTimeSpan);
        var receiving = ReceiveLoopAsync();
        try
        {
            await HandleLoopAsync(handler);
            if (_farewell is { } farewell)
            {
                await SendAsync([farewell]);
                Close("server stopping");
            }
        }
        catch (Exception e)
        {
            CloseFor(e, "");
        }
        finally
        {
            Close("peer closed");
            await receiving;
            _loginDeadline?.Dispose();
            await _received.Reader.CompleteAsync();
            await _input.CompleteAsync();
            await CompleteOutputAsync();
            if (_counted)
            {
                _perAddress!.Remove(RemoteAddress);
            }

            await SocketThreads.Leave();
            handler.OnSessionClosed(this);
        }
    }

    private async Task ReceiveLoopAsync()
    {
        try
        {
            bool trusted = _settings.IsTrustedBalancer(RemoteAddress);
            if (trusted && !await TakeProxyHeaderAsync())
            {
                return;
            }

            if (_perAddress is not null && !(_counted = _perAddress.TryAdd(RemoteAddress)))
            {
                Close("more than " + _perAddress.Limit + " connections from " + RemoteAddress);
                return;
            }

            if (!trusted)
            {
                await ProxyHeaderReader.RefuseUntrustedAsync(_input, _closing.Token);
            }

            await new FrameReceiver(_input, _received.Writer, _flood, _settings.MaxFrameLength, _settings.MaxFramesPerSecond, _metrics)
                .PumpAsync(_closing.Token);
        }
        catch (Exception e)
        {
            await SocketThreads.Leave();
            CloseFor(e, "while receiving");
        }
        finally
        {
            // Frames already received are still handled after the peer's orderly close.
            await _received.Writer.CompleteAsync();
        }
    }

    /// <summary>Reads the balancer's header and names the client it stands for; false when the balancer closed without sending one.</summary>
    private async Task<bool> TakeProxyHeaderAsync()
    {
        if (await ProxyHeaderReader.ReadAsync(_input, _time, _closing.Token) is not { } header)
        {
            return false;
        }

        if (header.Client is { } client)
        {
            Remote = client + " via " + Remote;
            RemoteAddress = Plain(client.Address);
        }

        _log.Debug("PROXY header: " + (header.Client is null ? "the balancer's own connection" : "client " + Remote), Id);
        return true;
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private async Task HandleLoopAsync(IFrameHandler handler)
    {
        var frames = new List<ReceivedFrame>();
        while (!IsClosed && !IsDraining)
        {
            ReadResult result = await _received.Reader.ReadAsync(_closing.Token);
            var buffer = result.Buffer;
            frames.Clear();
            try
            {
                while (!IsDraining && PipeFrameReader.TryTake(ref buffer, _settings.MaxFrameLength, out ushort msgId, out byte[] body))
                {
                    frames.Add(new ReceivedFrame(msgId, body));
                }
            }
            finally
            {
                // Bodies are copies: the queue's blocks go back to the pool before the commit wait, not after it.
                _received.Reader.AdvanceTo(buffer.Start, buffer.End);
            }

            if (frames.Count > 0 && !IsClosed)
            {
                await handler.HandleFramesAsync(this, frames);
            }

            if (result.IsCompleted)
            {
                return;
            }
        }
    }

    /// <summary>Replies a vanished peer never took cannot be flushed; that must not keep the session from ending.</summary>
    private async ValueTask CompleteOutputAsync()
    {
        try
        {
            await _output.CompleteAsync();
        }
        catch (Exception e) when (IsConnectionEnd(e))
        {
            // The bytes had nowhere to go.
        }
    }

    /// <summary>Closes for what went wrong: the peer's bad input, the connection's end, or a fault of ours, which is logged.</summary>
    private void CloseFor(Exception e, string where)
    {
        if (e is FrameException bad)
        {
            Close("bad input: " + bad.Message);
        }
        else if (IsConnectionEnd(e))
        {
            Close("connection lost");
        }
        else
        {
            _log.Error("session failed" + (where.Length > 0 ? " " + where : "") + ": " + e, Id, RoleId);
            Close("server error");
        }
    }

    private static bool IsConnectionEnd(Exception e) =>
        e is IOException or SocketException or OperationCanceledException or ObjectDisposedException;

    /// <summary>Writes the replies of one request in order and waits until the socket has taken them.</summary>
    public async ValueTask SendAsync(IReadOnlyList<MsgHead> messages)
    {
        if (messages.Count == 0 || IsClosed)
        {
            return;
        }

        // By index: a foreach over the interface would allocate an enumerator on every send.
        for (int index = 0; index < messages.Count; index++)
        {
            using var frame = messages[index].EncodePooled();
            _output.Write(frame.Written);
            _metrics.Sent(frame.Written.Length);
        }

        // Nearly every flush finishes at once, into the socket's buffer; only one that waits gets a deadline.
        var flush = _output.FlushAsync(_closing.Token);
        if (!flush.IsCompletedSuccessfully)
        {
            await FinishFlushAsync(flush);
        }
    }

    private async ValueTask FinishFlushAsync(ValueTask<FlushResult> flush)
    {
        try
        {
            await flush.AsTask().WaitAsync(_settings.SendTimeout, _time);
        }
        catch (TimeoutException)
        {
            Close("replies not read within " + _settings.SendTimeout.TotalSeconds + " s");
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The peer went away before it read its replies: its own doing, and what it was told is committed.
            Close("connection lost");
        }
        catch (OperationCanceledException) when (IsClosed)
        {
            // The session was closed (replaced, evicted, stopping) while its replies waited: nothing failed.
        }

        // The rest of the batch is game work, and the flush may have finished on a socket thread.
        await SocketThreads.Leave();
    }

    /// <summary>
    /// Lets the request being handled finish (commit and replies), then sends <paramref name="farewell"/>
    /// and closes. Frames not taken yet are not handled, so nothing is acknowledged that was not kept.
    /// </summary>
    public void Drain(MsgHead farewell)
    {
        if (Interlocked.CompareExchange(ref _farewell, farewell, null) is null)
        {
            _received.Reader.CancelPendingRead();
        }
    }

    /// <summary>Ends the session; safe from any thread, logs the first reason only.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }

        CloseReason = reason;
        var level = reason is "peer closed" or "connection lost" or "server stopping" || reason.StartsWith("replaced", StringComparison.Ordinal)
            ? ServerLogLevel.Info
            : ServerLogLevel.Warn;
        if (level == ServerLogLevel.Warn && RoleId == 0 && _earlyEnds is not null)
        {
            _earlyEnds.Warn(RemoteAddress, "closing session from " + Remote + ": " + reason, Id);
        }
        else if (level == ServerLogLevel.Warn)
        {
            _log.Warn("closing session from " + Remote + ": " + reason, Id, RoleId);
        }
        else
        {
            _log.Debug("session from " + Remote + " ended: " + reason, Id, RoleId);
        }

        _closing.Cancel();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone; nothing to shut down.
        }

        _stream.Dispose();
    }

    private void CloseIfNotLoggedIn()
    {
        if (RoleId == 0)
        {
            Close("no login within " + _settings.LoginDeadline.TotalSeconds + " s");
        }
    }
}
