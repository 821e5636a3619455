using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Tests.Net;

/// <summary>A real TCP peer on loopback that plays the game server's end of the connection.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Socket _listener;

    /// <param name="receiveBuffer">The accepted sockets' receive buffer in bytes; the system's own when null.</param>
    public LoopbackServer(int backlog = 8, IPAddress? address = null, int? receiveBuffer = null)
    {
        address ??= IPAddress.Loopback;
        _listener = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        if (receiveBuffer is { } bytes) _listener.ReceiveBufferSize = bytes;
        _listener.Bind(new IPEndPoint(address, 0));
        _listener.Listen(backlog);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

    public Socket Accept()
    {
        Socket peer = _listener.AcceptAsync().WaitAsync(Patience).GetAwaiter().GetResult();
        peer.NoDelay = true;
        return peer;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes from the peer side.</summary>
    public static byte[] ReceiveExactly(Socket peer, int count)
    {
        var bytes = new byte[count];
        peer.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        for (int got = 0; got < count;)
        {
            int n = peer.Receive(bytes, got, count - got, SocketFlags.None);
            Assert.True(n > 0, "peer saw the connection close after " + got + " of " + count + " bytes");
            got += n;
        }

        return bytes;
    }

    /// <summary>Reads the next frame the client sent and decodes it as <typeparamref name="T"/>.</summary>
    public static T ReadSent<T>(Socket peer) where T : MsgHead, new()
    {
        byte[] head = ReceiveExactly(peer, MsgHead.HeadSize);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(head);
        var msg = new T();
        Assert.Equal(msg.msgID, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(2)));
        byte[] body = ReceiveExactly(peer, length - MsgHead.HeadSize);
        msg.Usn(new MsgUsn(new MemoryStream(body)));
        return msg;
    }

    public static byte[] Frame(MsgHead msg) => msg.Encode().GetMsg().ToArray();

    public void Dispose() => _listener.Dispose();
}

/// <summary>Log lines of one transport, safe to read while its worker writes them.</summary>
internal sealed class NetLog
{
    private readonly ConcurrentQueue<string> _lines = new();

    public void Add(string line) => _lines.Enqueue(line);

    public IReadOnlyCollection<string> Lines => _lines;

    public string WaitFor(string start)
    {
        string? line = Poll.Until(() => _lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)));
        Assert.True(line != null, "no log line starting with \"" + start + "\"; saw: " + string.Join(" | ", _lines));
        return line;
    }
}

internal static class Poll
{
    /// <summary>Polls until the probe gives a value or patience runs out (then null).</summary>
    public static T? Until<T>(Func<T?> probe) where T : class
    {
        DateTimeOffset deadline = TimeProvider.System.GetUtcNow() + LoopbackServer.Patience;
        while (TimeProvider.System.GetUtcNow() < deadline)
        {
            T? value = probe();
            if (value != null)
            {
                return value;
            }

            Thread.Sleep(2);
        }

        return null;
    }
}
