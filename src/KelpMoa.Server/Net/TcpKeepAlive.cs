using System.Net.Sockets;

namespace KelpMoa.Server.Net;

/// <summary>
/// Lets the kernel probe a silent peer. A logged-in session is never closed for being idle, so without
/// this a half-open connection would hold its slot and its role for ever.
/// </summary>
public static class TcpKeepAlive
{
    /// <summary>Probe time, interval and count: a peer gone without a close (cable, NAT, power) frees its slot within 2 minutes.</summary>
    public static readonly (int IdleSeconds, int IntervalSeconds, int Probes) Probes = (60, 10, 6);

    public static void Apply(Socket socket)
    {
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
        socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, Probes.IdleSeconds);
        socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, Probes.IntervalSeconds);
        socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, Probes.Probes);
    }
}
