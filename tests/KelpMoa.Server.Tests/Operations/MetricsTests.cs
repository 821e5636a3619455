/*
 * Plays a small known session and compares the counters on the metrics page with it. One player
 * logs in, has one report refused and fights one battle, while a second connection fails its login
 * and stays open. The page is scraped once at the end, and each sample is looked up by its name
 * together with its labels.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Operations;

/// <summary>The server's meter, read through the Prometheus page the way a scraper reads it.</summary>
public sealed class MetricsTests
{
    [Fact]
    public async Task A_short_session_moves_the_counters_it_should()
    {
        int port = OperationsPage.FreePort();
        await using var server = TestServer.Start(s => s with { MetricsPort = port });
        using var page = new OperationsPage(port);

        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await using var refused = await server.ConnectAsync();
        // This connection is kept open after the failed login, which is why two sessions are open
        // below but only one is logged in.
        Assert.Equal(2, (await refused.LoginAsync(password: "wrong")).result);
        await StageOne.EnterAsync(client);
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 25 });
        await client.NextAsync<S2CD_Update_Role_Map_Info>();
        await StageOne.WalkToAsync(client, 2);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        await client.NextAsync<S2C_Spell_Battle_Info>();
        // Reads rounds until the one marked as the end; the reading is done in the condition, so
        // the body is empty.
        while ((await client.NextAsync<S2C_Spell_Attack_Info>()).round.isEnd != 1)
        {
        }

        // One more round trip, so that the page is read only after the server has handled what was
        // sent before.
        await client.BarrierAsync();

        var samples = await page.ScrapeAsync();
        // A sample missing from the page reads as 0, so the check for no failed commits also holds
        // when that series was never written.
        double Sample(string name) => samples.GetValueOrDefault("kelpmoa_server_" + name);

        Assert.Equal((1, 1), (Sample("logins{code=\"0\"}"), Sample("logins{code=\"2\"}")));
        Assert.Equal(1, Sample("refusals{msg_id=\"293\"}"));
        // Either outcome will do; the sum shows that exactly one fight was counted.
        Assert.Equal(1, Sample("fights{outcome=\"won\"}") + Sample("fights{outcome=\"lost\"}"));
        Assert.Equal(1, Sample("fight_duration_count"));
        Assert.Equal((1, 1), (Sample("requests{msg_id=\"260\"}"), Sample("request_duration_count{msg_id=\"260\"}")));
        Assert.Equal((2, 1), (Sample("sessions_open"), Sample("sessions_logged_in")));
        Assert.True(Sample("store_commits{outcome=\"ok\"}") >= 1);
        // Each successful commit is timed once, so the two counts must agree whatever their
        // number.
        Assert.Equal(Sample("store_commits{outcome=\"ok\"}"), Sample("store_commit_duration_count"));
        Assert.Equal(0, Sample("store_commits{outcome=\"failed\"}"));
        Assert.True(Sample("store_journal_size") > 0);
        Assert.True(Sample("network_received") > 0 && Sample("network_sent") > Sample("network_received"));
    }
}
