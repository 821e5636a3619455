/*
 * Plays a small scripted session against a real server and then scrapes its metrics page once,
 * comparing the samples with what was done: one good login, one bad login, one refused update and
 * one fight. The numbers are exact, so an added step in the session may need its expectations
 * changed too.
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
        // This connection stays open after its failed login, which is why two sessions are open
        // below but one is logged in.
        Assert.Equal(2, (await refused.LoginAsync(password: "wrong")).result);
        await StageOne.EnterAsync(client);
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 25 });
        await client.NextAsync<S2CD_Update_Role_Map_Info>();
        await StageOne.WalkToAsync(client, 2);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        await client.NextAsync<S2C_Spell_Battle_Info>();
        // The loop needs no body: its condition reads one round at a time until the round marked
        // as the end.
        while ((await client.NextAsync<S2C_Spell_Attack_Info>()).round.isEnd != 1)
        {
        }

        await client.BarrierAsync();

        var samples = await page.ScrapeAsync();
        // A sample missing from the page reads as 0, so the check for failed commits holds whether
        // or not that series has been listed yet.
        double Sample(string name) => samples.GetValueOrDefault("kelpmoa_server_" + name);

        Assert.Equal((1, 1), (Sample("logins_total{code=\"0\"}"), Sample("logins_total{code=\"2\"}")));
        Assert.Equal(1, Sample("refusals_total{msg_id=\"293\"}"));
        // The test does not fix who wins, so it adds both outcomes and expects one fight.
        Assert.Equal(1, Sample("fights_total{outcome=\"won\"}") + Sample("fights_total{outcome=\"lost\"}"));
        Assert.Equal(1, Sample("fight_duration_seconds_count"));
        Assert.Equal((1, 1), (Sample("requests_total{msg_id=\"260\"}"), Sample("request_duration_seconds_count{msg_id=\"260\"}")));
        Assert.Equal((2, 1), (Sample("sessions_open"), Sample("sessions_logged_in")));
        Assert.True(Sample("store_commits_total{outcome=\"ok\"}") >= 1);
        // The duration count must equal the successful commits, whatever their number.
        Assert.Equal(Sample("store_commits_total{outcome=\"ok\"}"), Sample("store_commit_duration_seconds_count"));
        Assert.Equal(0, Sample("store_commits_total{outcome=\"failed\"}"));
        Assert.True(Sample("store_journal_size_bytes") > 0);
        Assert.True(Sample("network_received_bytes_total") > 0 && Sample("network_sent_bytes_total") > Sample("network_received_bytes_total"));
    }
}
