using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// A loopback relay between the client and the server that notes the id of every frame the client
/// sends, in order; the bytes pass unchanged both ways, except the client's frames of an id the test
/// withholds (a server that stays silent on them) and the server's frames of an id the test holds back
/// until it delivers them (a message that is late).
/// </summary>
public sealed class WireTap : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ushort _serverPort;
    private readonly List<ushort> _sent = [];
    private readonly HashSet<ushort> _withheld = [];
    private readonly HashSet<ushort> _heldBack = [];
    private readonly List<(ushort Id, NetworkStream To, byte[] Frame)> _held = [];
    private readonly SemaphoreSlim _writing = new(1, 1);
    private readonly CancellationTokenSource _stop = new();

    public WireTap(ushort serverPort)
    {
        _serverPort = serverPort;
        _listener.Start();
        _ = AcceptAsync();
    }

    public ushort Port => (ushort)((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>From now on the client's frames with this id pass again.</summary>
    public void Release(ushort msgId)
    {
        lock (_sent) _withheld.Remove(msgId);
    }

    /// <summary>From now on the client's frames with this id are noted but never reach the server.</summary>
    public void Withhold(ushort msgId)
    {
        lock (_sent) _withheld.Add(msgId);
    }

    /// <summary>From now on the server's frames with this id wait in the tap until <see cref="DeliverServerFrames"/>.</summary>
    public void HoldServerFrames(ushort msgId)
    {
        lock (_sent) _heldBack.Add(msgId);
    }

    /// <summary>Sends the server's held frames of this id on, in their order, and lets later ones pass.</summary>
    public void DeliverServerFrames(ushort msgId)
    {
        List<(ushort Id, NetworkStream To, byte[] Frame)> due;
        lock (_sent)
        {
            _heldBack.Remove(msgId);
            due = _held.Where(h => h.Id == msgId).ToList();
            _held.RemoveAll(h => h.Id == msgId);
        }
        foreach (var (_, to, frame) in due) WriteAsync(to, frame).GetAwaiter().GetResult();
    }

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
                try
                {
                    await server.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
                }
                catch (SocketException)
                {
                    // The server is down (a restart): this connection fails as a direct one would, later ones pass again.
                    client.Close();
                    server.Dispose();
                    continue;
                }
                _ = PumpFramesAsync(client.GetStream(), server.GetStream(), (id, _) =>
                {
                    lock (_sent)
                    {
                        _sent.Add(id);
                        return !_withheld.Contains(id);
                    }
                });
                var toClient = client.GetStream();
                _ = PumpFramesAsync(server.GetStream(), toClient, (id, frame) =>
                {
                    lock (_sent)
                    {
                        if (!_heldBack.Contains(id)) return true;
                        _held.Add((id, toClient, frame));
                        return false;
                    }
                });
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The tap is closing.
        }
    }

    /// <summary>Passes whole frames (the length in the header counts the header) that <paramref name="forward"/> lets through.</summary>
    private async Task PumpFramesAsync(NetworkStream from, NetworkStream to, Func<ushort, byte[], bool> forward)
    {
        var pending = new List<byte>();
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(buffer, _stop.Token);
                if (read == 0) break;
                pending.AddRange(buffer.AsSpan(0, read));
                while (pending.Count >= MsgHead.HeadSize)
                {
                    var head = pending.GetRange(0, MsgHead.HeadSize).ToArray();
                    int length = BinaryPrimitives.ReadUInt16LittleEndian(head);
                    var id = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(2));
                    if (length < MsgHead.HeadSize || pending.Count < length) break;
                    var frame = pending.GetRange(0, length).ToArray();
                    pending.RemoveRange(0, length);
                    if (forward(id, frame)) await WriteAsync(to, frame);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // One side went away.
        }
        to.Close();
    }

    // A delivery of held frames and the pump write to the same stream.
    private async Task WriteAsync(NetworkStream to, byte[] frame)
    {
        await _writing.WaitAsync(_stop.Token);
        try
        {
            await to.WriteAsync(frame, _stop.Token);
        }
        finally
        {
            _writing.Release();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
