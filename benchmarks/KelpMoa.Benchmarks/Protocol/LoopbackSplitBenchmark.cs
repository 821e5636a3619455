using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Client.Net;
using KelpMoa.Protocol;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>
/// How fast the client transport receives and cuts frames: a loopback peer streams frames as fast as it
/// can, the main thread drains the transport's queue.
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

        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        using var net = new Network(_ => { }, Console.Error.WriteLine);
        net.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port);
        using Socket peer = listener.Accept();

        var watch = Stopwatch.StartNew();
        var sender = Task.Run(() =>
        {
            for (int i = 0; i < chunks; i++)
            {
                peer.Send(chunk);
            }
        });

        long received = 0;
        while (received < expectedFrames)
        {
            if (net.GetMsg() != null)
            {
                received++;
            }
            else
            {
                Thread.Yield();
            }
        }

        watch.Stop();
        sender.Wait();
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine(
            $"split {label,-20} {(double)chunks * chunk.Length / seconds / 1e6,7:F0} MB/s  {received / seconds,11:F0} frames/s  ({received} frames in {seconds:F2} s)");
    }
}
