using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KelpMoa.Client.Net;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>CPU time a connected client spends while nothing is sent or received.</summary>
internal static class IdleClientBenchmark
{
    private static readonly TimeSpan _idle = TimeSpan.FromSeconds(10);

    public static void Run()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        using var net = new Network(_ => { }, Console.Error.WriteLine);
        net.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port);
        using Socket peer = listener.Accept();
        Thread.Sleep(200);

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        long passesBefore = net.WorkerPasses;
        Thread.Sleep(_idle);
        process.Refresh();
        TimeSpan cpu = process.TotalProcessorTime - cpuBefore;

        Console.WriteLine(
            $"idle connected client: {cpu.TotalMilliseconds:F1} ms CPU (whole process) over {_idle.TotalSeconds:F0} s, " +
            $"{net.WorkerPasses - passesBefore} worker wake-ups");
    }
}
