/*
 * Runs a Session on one end of a real loopback connection whose buffers are kept small. One test
 * reads the socket options that the constructor leaves behind. The other has a frame handler send
 * a reply too large for the buffers, closes the session while that send waits, and looks at what
 * the handler saw. UnreadReply passes the start and the outcome of the send back to the test
 * through two task completion sources.
 */
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Tests;

/// <summary>What a session does with its socket: probes a silent peer, and ends quietly when it is closed while its replies wait.</summary>
public sealed class SessionSocketTests
{
    private static readonly byte[] _rollFrame = new C2S_Update_Shake_Shaizi_Num { shakeNum = 0 }.Encode().GetMsg().ToArray();

    /// <summary>
    /// The listening socket is disposed on return, while the accepted connection lives on. The
    /// caller owns both sockets returned.
    /// </summary>
    private static async Task<(Socket Client, Socket Accepted)> ConnectedPairAsync()
    {
        using var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen(1);
        // A small receive buffer that is never read, so a large reply cannot all go out.
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        // The client's receive buffer is set before connecting, so that it already applies when
        // the connection's window is agreed.
        await client.ConnectAsync(listening.LocalEndPoint!);
        var accepted = await listening.AcceptAsync();
        accepted.SendBufferSize = 4096;
        return (client, accepted);
    }

    [Fact]
    public async Task An_accepted_connection_has_the_kernel_probe_a_silent_peer()
    {
        var (client, accepted) = await ConnectedPairAsync();
        using var _c = client;
        using var metrics = new ServerMetrics();
        // Constructing the session is enough: it is not run, so the options read below were set by
        // the constructor.
        _ = new Session(1, accepted, new ServerSettings(), new ServerLog(ServerLogLevel.Warn, TextWriter.Null), TimeProvider.System, metrics);

        var (idle, interval, probes) = TcpKeepAlive.Probes;
        Assert.NotEqual(0, (int)accepted.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive)!);
        Assert.Equal((idle, interval, probes), (
            (int)accepted.GetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime)!,
            (int)accepted.GetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval)!,
            (int)accepted.GetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount)!));
        // Bounds the time until a silent peer is given up to three minutes. For example, 60 s idle
        // and 6 probes 10 s apart would make 60 + 10 * 6 = 120.
        Assert.InRange(idle + interval * probes, 1, 180);
    }

    /// <summary>
    /// The client sends one frame to trigger the handler and then reads nothing, so the reply gets
    /// stuck. After the close, SendAsync must return without an exception and RunAsync must end,
    /// each within 10 s.
    /// </summary>
    [Fact]
    public async Task Replies_cut_short_by_the_session_s_own_close_are_no_failure()
    {
        var (client, accepted) = await ConnectedPairAsync();
        using var _c = client;
        using var metrics = new ServerMetrics();
        var session = new Session(1, accepted, new ServerSettings(), new ServerLog(ServerLogLevel.Warn, TextWriter.Null), TimeProvider.System, metrics);
        var handler = new UnreadReply();
        var running = session.RunAsync(handler);

        await client.SendAsync(_rollFrame);
        await handler.Sending.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Sending is signalled just before the send begins, so this pause gives the send time to
        // fill the buffers and block.
        await Task.Delay(200);
        session.Close("replaced by a new login of the same role");

        Assert.Null(await handler.Failure.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        await running.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private sealed class UnreadReply : IFrameHandler
    {
        /// <summary>
        /// 20,000 messages outgrow the two small buffers, which keeps the send waiting.
        /// </summary>
        private readonly MsgHead[] _reply = Enumerable.Range(0, 20_000).Select(_ => (MsgHead)new C2S_Update_Shake_Shaizi_Num()).ToArray();

        public TaskCompletionSource Sending { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Null means that the send returned normally; otherwise this holds the exception it threw.
        /// </summary>
        public TaskCompletionSource<Exception?> Failure { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body)
        {
            Sending.TrySetResult();
            try
            {
                await session.SendAsync(_reply);
                Failure.TrySetResult(null);
            }
            catch (Exception e)
            {
                // Handing the exception over lets the test name it. Left to escape, it would leave
                // Failure unset and the test would see just a time-out.
                Failure.TrySetResult(e);
            }
        }

        public void OnSessionClosed(Session session)
        {
        }
    }
}
