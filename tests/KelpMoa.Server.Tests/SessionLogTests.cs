/*
 * Floods one connection with refused reports, failed logins or requests whose replies go unread,
 * then searches the text the server logged. The log grows while a test runs, so a test first waits
 * for a reply or, through WaitForAsync, for the line that marks the session's end.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Net;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>One session's log stays bounded whatever it sends, and a peer that walks away is no server error.</summary>
public sealed class SessionLogTests
{
    /// <summary>
    /// Counts lines, not occurrences, so a line holding the text twice counts once.
    /// </summary>
    private static int Lines(TestServer server, string text) => server.LogText.Split('\n').Count(line => line.Contains(text));

    [Fact]
    public async Task Repeated_refusals_are_logged_a_few_times_then_counted_when_the_session_ends()
    {
        // The frame limit is raised so that the burst of 100 reports is judged by the refusal rule
        // and not by the rate limit.
        await using var server = TestServer.Start(s => s with { MaxFramesPerSecond = 100_000 });
        var (client, _) = await server.NewPlayerAsync();
        for (int report = 0; report < 100; report++)
        {
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 25 });
        }

        // Reading up to the rank reply makes sure the reports were handled before the client
        // closes; otherwise the count could come up short.
        await client.SendAsync(new C2S_REQUEST_ROLE_RANK { nType = 1 });
        while ((await client.NextAsync()).msgID != MsgIDDefines.S2C_RESPONSE_ROLE_RANK_ID)
        {
        }

        await client.DisposeAsync();
        await WaitForAsync(server, "session ended");

        Assert.Equal(Session.RefusalsLogged, Lines(server, "refused 293"));
        // The remainder is written when the session ends, hence the wait above. Logged lines and
        // counted ones must add up to 100.
        Assert.Contains((100 - Session.RefusalsLogged) + " more refusals", server.LogText);
    }

    [Fact]
    public async Task Failed_logins_repeated_on_one_connection_are_counted_not_logged()
    {
        await using var server = TestServer.Start(s => s with { MaxFramesPerSecond = 100_000 });
        await using var client = await server.ConnectAsync();

        for (int attempt = 0; attempt < 50; attempt++)
        {
            Assert.Equal(1, (await client.LoginAsync(account: "km-nobody")).result);
        }

        // Each login was answered before the next was sent, so the count can be taken while the
        // connection is still open.
        Assert.Equal(Session.RefusalsLogged, Lines(server, "login refused"));
    }

    [Fact]
    public async Task A_peer_that_closes_before_reading_its_replies_is_logged_as_gone_not_as_a_server_error()
    {
        await using var server = TestServer.Start(s => s with { MaxFramesPerSecond = 100_000 });
        var (client, _) = await server.NewPlayerAsync();

        // The first reply meets a closed socket; the ones after it find the connection reset.
        await client.SendAsync(Enumerable.Range(0, 200).Select(_ => new C2L_Request_Enter_Game()).ToArray<MsgHead>());
        await client.DisposeAsync();
        await WaitForAsync(server, "session ended");

        Assert.DoesNotContain("ERROR", server.LogText);
        Assert.DoesNotContain("server error", server.LogText);
    }

    private static async Task WaitForAsync(TestServer server, string text)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!server.LogText.Contains(text))
        {
            // Fails with the log so far after ten seconds, where the loop would otherwise poll
            // without end.
            Assert.False(deadline.IsCancellationRequested, server.LogText);
            await Task.Delay(10);
        }
    }
}
