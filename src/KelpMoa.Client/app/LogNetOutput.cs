using System.Net.Sockets;
using System.Text;
using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>
/// On a phone, forwards every error line its game logs as a datagram "Error:" + message to a collector on
/// the local network; elsewhere it does nothing.
/// </summary>
public sealed class LogNetOutput : Component, ILogSink
{
    /// <summary>The collector's address; loopback unless a developer points it at their machine.</summary>
    public const string DefaultServerIP = "127.0.0.1";

    public UdpClient? logSender;
    public string logServerIP = DefaultServerIP;
    public int logServerPort = 8888;

    private IDisposable? _subscription;

    protected override void Awake() => logSender = new UdpClient();

    protected override void Start()
    {
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
            _subscription = Log.AddSink(this);
    }

    public void Write(LogLevel level, string message)
    {
        // The log is the process's; only this game's lines are its to forward.
        if (level != LogLevel.Error || logSender is null || World.CurrentOrNull != GameObject.World) return;
        // The first line is the message; what follows is a stack trace.
        var newline = message.IndexOf('\n');
        var datagram = Encoding.UTF8.GetBytes("Error:" + (newline < 0 ? message : message[..newline].TrimEnd('\r')));
        try
        {
            logSender.Send(datagram, datagram.Length, logServerIP, logServerPort);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Fire and forget: a missing collector must not disturb the game.
        }
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        logSender?.Dispose();
        logSender = null;
    }
}
