/*
 * Opens many connections to a test server and checks how many one address may hold and how much is
 * logged about those that end early. The first two tests lower the limit per address and go one
 * connection past it, once with plain loopback addresses and once with client addresses named in a
 * PROXY header. The third drives the log's one-minute window with a fake clock. Session ends reach
 * the log a little later than the client sees them, so the tests poll the log text before they
 * rely on it.
 */
using System.Net;
using System.Text;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Net;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests;

/// <summary>
/// Many connections from one address: it may hold only so many open at once (behind a trusted balancer,
/// the address its header names), and those that end before a login are logged a few a minute and summed up.
/// On loopback any 127.x.y.z stands for another machine.
/// </summary>
public sealed class ConnectionFloodTests
{
    private static readonly IPAddress _one = IPAddress.Parse("127.0.0.3");
    private static readonly IPAddress _other = IPAddress.Parse("127.0.0.4");

    [Fact]
    public async Task An_address_holds_only_its_share_of_connections_and_gets_a_slot_back_when_one_ends()
    {
        await using var server = TestServer.Start(s => s with { MaxConnectionsPerAddress = 2 });
        var first = await server.ConnectAsync(_one);
        await using var second = await server.ConnectAsync(_one);
        // Logging in proves that the server has accepted the two connections and holds them open,
        // so the third is certain to be the one over the limit.
        Assert.Equal(0, (await first.LoginAsync()).result);
        Assert.Equal(0, (await second.LoginAsync()).result);

        await using (var third = await server.ConnectAsync(_one))
        {
            Assert.True(await third.ClosedByServerAsync());
        }

        // The first address is still full here, so this login shows that the limit is counted per
        // address and not for the whole server.
        await using (var elsewhere = await server.ConnectAsync(_other))
        {
            Assert.Equal(0, (await elsewhere.LoginAsync()).result);
        }

        // The first's own end line comes after its slot is given back; other sessions' ends say nothing of it.
        await first.DisposeAsync();
        await WaitForAsync(() => server.LogText.Split('\n').Any(l => l.Contains(" r" + first.RoleId + "] session ended")));
        await using var again = await server.ConnectAsync(_one);
        Assert.Equal(0, (await again.LoginAsync(first.Account)).result);
        Assert.Contains("closing session from " + _one + ":", server.LogText);
        Assert.Contains("more than 2 connections from " + _one, server.LogText);
    }

    [Fact]
    public async Task Behind_a_trusted_balancer_the_client_its_header_names_is_counted()
    {
        await using var server = TestServer.Start(s => s with { ProxyProtocolFrom = [IPNetwork.Parse("127.0.0.1/32")], MaxConnectionsPerAddress = 1 });
        await using var first = await BehindTheBalancerAsync(server, "203.0.113.7");
        Assert.Equal(0, (await first.LoginAsync()).result);

        await using (var second = await BehindTheBalancerAsync(server, "203.0.113.7"))
        {
            Assert.True(await second.ClosedByServerAsync());
        }

        await using var other = await BehindTheBalancerAsync(server, "203.0.113.8");
        Assert.Equal(0, (await other.LoginAsync()).result);
        Assert.Contains("more than 1 connections from 203.0.113.7", server.LogText);
    }

    [Fact]
    public async Task Connections_that_end_before_a_login_are_logged_a_few_a_minute_then_summed_up()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        await using var server = TestServer.Start(s => s with { LogLevel = ServerLogLevel.Info }, time);
        // Must be larger than the number of lines logged a minute, or the wait below could not
        // succeed and nothing would be left to sum up.
        const int connections = 50;
        for (int connection = 0; connection < connections; connection++)
        {
            await using var bad = await server.ConnectAsync(_one);
            // A rank request before any login makes the server close the connection, which is the
            // early end this test needs.
            await bad.SendAsync(new C2S_REQUEST_ROLE_RANK { nType = 1 });
            Assert.True(await bad.ClosedByServerAsync());
        }

        await WaitForAsync(() => server.LogText.Split('\n').Count(l => l.Contains("closing session")) >= EarlyEndLog.LinesPerMinute);
        // The wait above ends as soon as enough lines are there. This pause gives a surplus line
        // time to appear, so that the exact count means something.
        await Task.Delay(200);
        Assert.Equal(EarlyEndLog.LinesPerMinute, server.LogText.Split('\n').Count(l => l.Contains("closing session")));
        // A player's session does log this text at the same level, as the end of the test shows,
        // so its absence here is not due to the log level.
        Assert.DoesNotContain("session ended", server.LogText);

        // Advancing the fake clock runs the timers that fall due before it returns, so the summary
        // can be checked without waiting.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Contains((connections - EarlyEndLog.LinesPerMinute) + " more connections from " + _one + " ended before a login in the last minute", server.LogText);
        Assert.Contains("the last: closing session from " + _one + ":", server.LogText);

        // A player who logs in is logged as ever.
        var (player, _) = await server.NewPlayerAsync();
        await player.DisposeAsync();
        await WaitForAsync(() => server.LogText.Contains("session ended"));
    }

    private static async Task<TestClient> BehindTheBalancerAsync(TestServer server, string client)
    {
        var connection = await server.ConnectAsync();
        // The PROXY line must be the first bytes on the connection, before any game message. It
        // gives the client's address, the address it connected to and the two ports, and ends with
        // CR LF.
        await connection.SendRawAsync(Encoding.ASCII.GetBytes("PROXY TCP4 " + client + " 192.0.2.1 40000 9910\r\n"));
        return connection;
    }

    private static async Task WaitForAsync(Func<bool> condition)
    {
        // Polls in real time for up to 100 × 50 ms, about five seconds, even when the server runs
        // on a fake clock. The assertion after the loop turns a timeout into a failure.
        for (int wait = 0; wait < 100 && !condition(); wait++)
        {
            await Task.Delay(50);
        }

        Assert.True(condition());
    }
}
