using System.Net;
using System.Net.Sockets;

namespace KelpMoa.Client.Net;

/// <summary>
/// Lets the main thread interrupt the worker's readiness wait: a loopback datagram socket connected to
/// itself sits in the wait's read set, and one datagram makes it readable.
/// </summary>
internal sealed class WorkerWakeup : IDisposable
{
    private static readonly byte[] _token = [1];
    private readonly byte[] _drain = new byte[16];

    public WorkerWakeup()
    {
        Socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Connected to its own address, it accepts datagrams from itself only.
        Socket.Connect(Socket.LocalEndPoint!);
        Socket.Blocking = false;
    }

    public Socket Socket { get; }

    public void Signal()
    {
        try
        {
            Socket.Send(_token, SocketFlags.None, out _);
        }
        catch (ObjectDisposedException)
        {
            // The transport is gone; no worker is left to wake.
        }
    }

    public void Drain()
    {
        while (Socket.Available > 0)
        {
            Socket.Receive(_drain, SocketFlags.None, out _);
        }
    }

    public void Dispose() => Socket.Dispose();
}
