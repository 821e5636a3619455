using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// A loopback relay between the client and the server that notes the id of every frame the client
/// sends, in order; the bytes pass unchanged both ways, except the client's frames of an id the test
/// withholds (a server that stays silent on them).
/// </summary>
public sealed class WireTap : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ushort _serverPort;
    private readonly List<ushort> _sent = [];
    private readonly HashSet<ushort> _withheld = [];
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
                _ = PumpFramesAsync(client.GetStream(), server.GetStream());
                _ = PumpAsync(server.GetStream(), client.GetStream());
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The tap is closing.
        }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to)
    {
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(buffer, _stop.Token);
                if (read == 0) break;
                await to.WriteAsync(buffer.AsMemory(0, read), _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // One side went away.
        }
        to.Close();
    }

    /// <summary>Passes whole frames (the length in the header counts the header), noting each id and holding back the withheld ones.</summary>
    private async Task PumpFramesAsync(NetworkStream from, NetworkStream to)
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
                    bool withheld;
                    lock (_sent)
                    {
                        _sent.Add(id);
                        withheld = _withheld.Contains(id);
                    }
                    if (!withheld) await to.WriteAsync(frame, _stop.Token);
                }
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
