/*
 * Runs two idle stretches one after the other, first with the client's Network connected, then
 * with a bare socket, and prints both CPU times with their ratio. Each half opens its own loopback
 * listener, connects, accepts the peer end and only then calls IdleCpu, which blocks the calling
 * thread. Neither side sends anything, so what is measured is the cost of waiting.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Client.Net;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>
/// CPU time a connected client spends while nothing is sent or received, beside the ceiling from the same
/// run: a plain socket whose own thread waits in a blocking receive.
/// </summary>
internal static class IdleClientBenchmark
{
    private static readonly TimeSpan _idle = TimeSpan.FromSeconds(10);

    public static void Run()
    {
        TimeSpan transport;
        long passes;
        using (var peer = new LoopbackListener())
        {
            using var net = new Network(_ => { }, Console.Error.WriteLine);
            net.Connect("127.0.0.1", peer.Port);
            using Socket accepted = peer.Accept();
            // Read once the connection is accepted, so connecting is left out; the difference
            // still includes IdleCpu's 200 ms of settling.
            long passesBefore = net.WorkerPasses;
            transport = IdleCpu();
            passes = net.WorkerPasses - passesBefore;
        }

        TimeSpan ceiling;
        using (var peer = new LoopbackListener())
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(IPAddress.Loopback, peer.Port);
            using Socket accepted = peer.Accept();
            var reader = new Thread(() =>
            {
                // Blocks until the block's end disposes the accepted end, then this socket; the
                // receive then returns 0 or throws.
                try { socket.Receive(new byte[4096]); }
                catch (SocketException) { } // closed at the end
                catch (ObjectDisposedException) { }
            })
            { IsBackground = true };
            reader.Start();
            ceiling = IdleCpu();
        }

        // The divisor is at least 0.1 ms: 15 ms against a ceiling of 0 prints 150.0, not infinity.
        Console.WriteLine(
            $"idle connected client: {transport.TotalMilliseconds:F1} ms CPU (whole process) over {_idle.TotalSeconds:F0} s, {passes} worker wake-ups;  " +
            $"ceiling (a plain socket waiting in a blocking receive) {ceiling.TotalMilliseconds:F1} ms;  ratio {transport.TotalMilliseconds / Math.Max(ceiling.TotalMilliseconds, 0.1):0.0}");
    }

    /// <summary>The whole process's CPU time over the idle stretch, after a moment to settle.</summary>
    private static TimeSpan IdleCpu()
    {
        Thread.Sleep(200);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        TimeSpan before = process.TotalProcessorTime;
        Thread.Sleep(_idle);
        // Drops the cached process figures, so the second reading is a new one.
        process.Refresh();
        return process.TotalProcessorTime - before;
    }

    private sealed class LoopbackListener : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        public LoopbackListener()
        {
            // Port 0 lets the system pick a free port, which Port reads back.
            _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            // The backlog lets a connect complete before Accept is called, so one thread can do
            // both in turn.
            _listener.Listen(1);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

        public Socket Accept() => _listener.Accept();

        public void Dispose() => _listener.Dispose();
    }
}
