using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Client.Net;
using KelpMoa.Protocol;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>
/// How fast the client transport receives and cuts frames: a loopback peer streams frames as fast as it
/// can, the main thread drains the transport's queue. Beside it, the ceiling from the same run: a plain
/// socket read by a thread of its own into one buffer, each frame cut by its length prefix, copied out and
/// queued, and the main thread draining that queue.
/// </summary>
internal static class LoopbackSplitBenchmark
{
    public static void Run()
    {
        Measure("small frames (12 B)", new C2S_Request_Enter_Gate { curGateID = 5 }.Encode().GetMsg().ToArray(), totalBytes: 60_000_000);
        Measure("battle rounds", BattleRoundSample.Create().Encode(SnLen.SUPER_MSG_LEN).GetMsg().ToArray(), totalBytes: 2_000_000_000);
    }

    private static void Measure(string label, byte[] frame, int totalBytes)
    {
        int framesPerChunk = Math.Max(1, 64 * 1024 / frame.Length);
        byte[] chunk = Enumerable.Repeat(frame, framesPerChunk).SelectMany(f => f).ToArray();
        int chunks = totalBytes / chunk.Length;
        long expectedFrames = (long)chunks * framesPerChunk;

        (long Frames, double Seconds) transport, ceiling;
        using (var peer = new LoopbackPeer())
        {
            using var net = new Network(_ => { }, Console.Error.WriteLine);
            net.Connect("127.0.0.1", peer.Port);
            var watch = peer.StartSending(chunk, chunks);
            long received = 0;
            while (received < expectedFrames)
            {
                if (net.GetMsg() != null) received++;
                else Thread.Yield();
            }
            transport = (received, peer.Finish(watch));
        }
        using (var peer = new LoopbackPeer())
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(IPAddress.Loopback, peer.Port);
            var queue = new ConcurrentQueue<byte[]>();
            var watch = peer.StartSending(chunk, chunks);
            var reader = Task.Run(() => CutFrames(socket, expectedFrames, queue));
            long received = 0;
            while (received < expectedFrames)
            {
                if (queue.TryDequeue(out _)) received++;
                else Thread.Yield();
            }
            reader.Wait();
            ceiling = (received, peer.Finish(watch));
        }

        double bytes = (double)chunks * chunk.Length;
        Console.WriteLine(
            $"split {label,-20} {bytes / transport.Seconds / 1e6,7:F0} MB/s  {transport.Frames / transport.Seconds,11:F0} frames/s  ({transport.Frames} frames in {transport.Seconds:F2} s);  " +
            $"ceiling (plain socket, frames cut, copied and queued) {bytes / ceiling.Seconds / 1e6:F0} MB/s, {ceiling.Frames / ceiling.Seconds:F0} frames/s;  time ratio {transport.Seconds / ceiling.Seconds:0.00}");
    }

    /// <summary>The sending end on loopback: accepts one receiver and streams a chunk to it as fast as it can.</summary>
    private sealed class LoopbackPeer : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        private Socket? _peer;
        private Task? _sending;

        public LoopbackPeer()
        {
            _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            _listener.Listen(1);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

        /// <summary>Accepts the receiver that connected and starts the clock and the stream.</summary>
        public Stopwatch StartSending(byte[] chunk, int chunks)
        {
            var peer = _peer = _listener.Accept();
            var watch = Stopwatch.StartNew();
            _sending = Task.Run(() =>
            {
                for (int i = 0; i < chunks; i++) peer.Send(chunk);
            });
            return watch;
        }

        /// <summary>Seconds since the stream started; waits for the sender.</summary>
        public double Finish(Stopwatch watch)
        {
            watch.Stop();
            _sending!.Wait();
            return watch.Elapsed.TotalSeconds;
        }

        public void Dispose()
        {
            _peer?.Dispose();
            _listener.Dispose();
        }
    }

    private static void CutFrames(Socket socket, long expectedFrames, ConcurrentQueue<byte[]> queue)
    {
        var buffer = new byte[256 * 1024];
        int filled = 0;
        long frames = 0;
        while (frames < expectedFrames)
        {
            int received = socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
            if (received == 0) break;
            filled += received;
            int start = 0;
            while (filled - start >= MsgHead.HeadSize)
            {
                int length = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(start));
                if (length < MsgHead.HeadSize || filled - start < length) break;
                queue.Enqueue(buffer.AsSpan(start, length).ToArray());
                start += length;
                frames++;
            }
            buffer.AsSpan(start, filled - start).CopyTo(buffer);
            filled -= start;
        }
    }
}
