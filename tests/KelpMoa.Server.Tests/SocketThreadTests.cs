/*
 * Proves that handler code continues on the thread pool even though socket operations complete
 * inline on the socket engine's threads. One test checks that the process runs in that mode, since
 * otherwise the other would prove little. The other drives a real Session over a loopback
 * connection with a reply too large for the socket buffers, so the send has to wait until the
 * client reads. LargeReply reports through task completion sources when it starts sending, and
 * which kind of thread it is on after the send and at the close.
 */
using System.Net;
using System.Net.Sockets;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Tests;

/// <summary>
/// The server program lets socket operations complete on the socket engine's few threads, and this test
/// project runs the same way (server.runsettings); game code must still go on from the thread pool.
/// </summary>
public sealed class SocketThreadTests
{
    /// <summary>
    /// Serves both as the request and as the measure of the reply: ReplyBytes multiplies its
    /// length, so the messages in LargeReply must encode to this same size.
    /// </summary>
    private static readonly byte[] _rollFrame = new C2S_Update_Shake_Shaizi_Num { shakeNum = 0 }.Encode().GetMsg().ToArray();

    [Fact]
    public void The_tests_complete_socket_operations_as_the_server_program_does()
    {
        Assert.Equal("1", Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"));
    }

    [Fact]
    public async Task After_a_reply_the_client_read_late_and_after_the_end_the_handler_runs_on_the_pool()
    {
        using var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which the client then reads from
        // LocalEndPoint.
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen(1);
        // Small buffers on both ends, so the reply cannot all go out before the client reads.
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await client.ConnectAsync(listening.LocalEndPoint!);
        var accepted = await listening.AcceptAsync();
        accepted.SendBufferSize = 4096;
        using var metrics = new ServerMetrics();
        var session = new Session(1, accepted, new ServerSettings(), new ServerLog(ServerLogLevel.Warn, TextWriter.Null), TimeProvider.System, metrics);
        // The 20,000 copies must encode to far more than both socket buffers hold, or the send
        // would finish at once and there would be no late completion to observe.
        var handler = new LargeReply(copies: 20_000);
        var running = session.RunAsync(handler);

        await client.SendAsync(_rollFrame);
        // Sending is set just before the handler sends, so after this wait the handler is known to
        // be running. The delay that follows gives the send time to fill the buffers and stall.
        await handler.Sending.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await Task.Delay(200);
        Assert.False(handler.AfterSend.Task.IsCompleted, "the reply went out before the client read it");
        var buffer = new byte[64 * 1024];
        // A receive may return any part of the reply, so the loop subtracts what arrived until the
        // whole reply has been read. Reading is what frees the buffers and lets the stalled send
        // complete.
        for (long left = handler.ReplyBytes; left > 0;)
        {
            left -= await client.ReceiveAsync(buffer, SocketFlags.None).WaitAsync(TimeSpan.FromSeconds(10));
        }

        Assert.True(await handler.AfterSend.Task.WaitAsync(TimeSpan.FromSeconds(10)), "the rest of the request ran on a socket thread");
        // Shutting down the client's side ends the session's reading, which lets RunAsync finish
        // and OnSessionClosed report its thread.
        client.Shutdown(SocketShutdown.Both);
        await running.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(await handler.Closed.Task, "the end of the session ran on a socket thread");
    }

    private sealed class LargeReply(int copies) : IFrameHandler
    {
        private readonly MsgHead[] _reply = Enumerable.Range(0, copies).Select(_ => (MsgHead)new C2S_Update_Shake_Shaizi_Num()).ToArray();

        public long ReplyBytes => (long)copies * _rollFrame.Length;

        /// <summary>
        /// Asynchronous continuations keep the test's own code from running inline on the handler's
        /// thread when the handler sets a result. The same holds for the two sources below.
        /// </summary>
        public TaskCompletionSource Sending { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<bool> AfterSend { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<bool> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body)
        {
            Sending.TrySetResult();
            // The thread is sampled after this await, because the question is where the code
            // resumes once the socket has completed the send.
            await session.SendAsync(_reply);
            AfterSend.TrySetResult(Thread.CurrentThread.IsThreadPoolThread);
        }

        public void OnSessionClosed(Session session) => Closed.TrySetResult(Thread.CurrentThread.IsThreadPoolThread);
    }
}
