/*
 * Checks over a loopback UDP socket which log lines LogNetOutput forwards on a phone and on the
 * desktop. Start builds a host for the given platform and points the component at the collector's
 * port, and Receive reads one datagram at a time. Each test destroys the component's object at its
 * end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;

namespace KelpMoa.EndToEnd.Tests.App;

public sealed class LogNetOutputTests
{
    [Fact]
    public void On_a_phone_each_error_line_goes_to_the_collector_without_its_stack_trace()
    {
        using var collector = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var output = Start(RuntimePlatform.Android, collector);

        Log.Warning("only a warning");
        Log.Info("only news");
        Log.Error("boom happened\n   at Somewhere.Deep()");
        Log.Error("second");

        // The first datagram is already the first error, so the warning and the news sent nothing;
        // its text stops at the line break.
        Assert.Equal("Error:boom happened", Receive(collector));
        Assert.Equal("Error:second", Receive(collector));
        EngineObject.DestroyImmediate(output.GameObject);
    }

    [Fact]
    public void On_the_desktop_nothing_is_forwarded()
    {
        using var collector = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var output = Start(RuntimePlatform.LinuxPlayer, collector);

        Log.Error("stays local");

        collector.Client.ReceiveTimeout = 300;
        Assert.Throws<SocketException>(() => Receive(collector));
        EngineObject.DestroyImmediate(output.GameObject);
    }

    private static LogNetOutput Start(RuntimePlatform platform, UdpClient collector)
    {
        var host = new HeadlessHost(new AppServices { Platform = platform });
        var output = new GameObject("log").AddComponent<LogNetOutput>();
        output.logServerPort = ((IPEndPoint)collector.Client.LocalEndPoint!).Port;
        host.Step();
        return output;
    }

    private static string Receive(UdpClient collector)
    {
        // A timeout of 0 would wait forever for a missing datagram, so it becomes 5000 ms; a limit
        // the test has set, such as 300, stays.
        collector.Client.ReceiveTimeout = collector.Client.ReceiveTimeout == 0 ? 5000 : collector.Client.ReceiveTimeout;
        var remote = new IPEndPoint(IPAddress.Any, 0);
        return Encoding.UTF8.GetString(collector.Receive(ref remote));
    }
}
