using System.Net.Sockets;
using System.Text;

namespace KelpMoa.Server.Hosting;

/// <summary>
/// Tells systemd (a <c>Type=notify</c> unit) how the server is doing: one datagram to the socket named
/// by NOTIFY_SOCKET per state. Without the variable nothing is sent; a socket that cannot be reached is
/// not worth failing a start or a stop for, so the notifier only reports it.
/// </summary>
public sealed class SystemdNotifier(string? socketPath)
{
    public const string Variable = "NOTIFY_SOCKET";

    public static SystemdNotifier FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable));

    /// <summary>Sends "READY=1", "STOPPING=1" and the like, with a STATUS line for systemctl status.</summary>
    /// <returns>Null when sent or when there is no socket; else why it was not.</returns>
    public string? Notify(string state, string status)
    {
        if (string.IsNullOrEmpty(socketPath))
        {
            return null;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
            // A leading '@' names a socket in the abstract namespace, which the endpoint spells with a NUL.
            var endpoint = new UnixDomainSocketEndPoint(socketPath[0] == '@' ? "\0" + socketPath[1..] : socketPath);
            socket.SendTo(Encoding.UTF8.GetBytes(state + "\nSTATUS=" + status.Replace('\n', ' ')), endpoint);
            return null;
        }
        catch (SocketException e)
        {
            return "systemd notification " + state + " not sent to " + socketPath + ": " + e.Message;
        }
    }
}
