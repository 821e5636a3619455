/*
 * Checks what the health page and the JSON log report while a real server goes through trouble.
 * One test blocks commits by holding SQLite's write lock from outside; one freezes a fight inside
 * HeldBattles, starts a drain and looks at the server between the two; the last plays a short
 * session and inspects its log lines.
 */
using System.Net;
using System.Text.Json;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;
using KelpMoa.Tables;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests.Operations;

/// <summary>What an operator's probe and log collector see: /healthz and the JSON log lines.</summary>
public sealed class HealthAndLogTests
{
    [Fact]
    public async Task Health_turns_503_while_the_store_cannot_commit_and_200_again_once_it_can()
    {
        int port = OperationsPage.FreePort();
        await using var server = TestServer.Start(s => s with { MetricsPort = port });
        using var page = new OperationsPage(port);
        Assert.Equal((HttpStatusCode.OK, "ok"), await page.HealthAsync());

        // Another writer holding the database's write lock: commits wait and then fail, as on a stuck disk.
        using (var holder = new SqliteConnection("Data Source=" + server.DatabasePath + ";Pooling=False"))
        {
            // This connection bypasses the pool, so disposing it really closes it and gives up any
            // lock, even when an assertion in the block fails.
            holder.Open();
            using var hold = holder.CreateCommand();
            // BEGIN IMMEDIATE takes the write lock at once; a plain BEGIN would wait for the first
            // write and block nobody.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            Assert.Equal((HttpStatusCode.ServiceUnavailable, "store cannot commit"), await page.HealthAsync());
            hold.CommandText = "ROLLBACK";
            hold.ExecuteNonQuery();
        }

        Assert.Equal((HttpStatusCode.OK, "ok"), await page.HealthAsync());
    }

    [Fact]
    public async Task While_draining_health_says_no_connections_are_taken_and_the_fight_in_hand_still_finishes_and_commits()
    {
        int port = OperationsPage.FreePort();
        var battles = new HeldBattles();
        await using var server = TestServer.Start(s => s with { MetricsPort = port }, battles: battles);
        using var page = new OperationsPage(port);
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 2);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        // Waits until Resolve has been entered, so that the drain surely begins with a fight in
        // progress.
        Assert.True(battles.Entered.Wait(TimeSpan.FromSeconds(10)));

        // Not awaited yet: the fight is still held, and the checks below need the state in which
        // the server is draining but not finished.
        var draining = server.DrainAsync();
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "not accepting connections"), await page.HealthAsync());
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => TestClient.ConnectAsync(server.Endpoint));

        // From here the order matters: the fight's messages arrive first, then the maintenance
        // notice, then the close. The drain is awaited last.
        battles.Release.Set();
        await client.NextAsync<S2C_Spell_Battle_Info>();
        await client.NextAsync<S2C_Spell_Attack_Info>();
        Assert.Equal(S2C_Server_Notice.Maintenance, (await client.NextAsync<S2C_Server_Notice>()).noticeType);
        Assert.True(await client.ClosedByServerAsync());
        await draining;

        // Opens the file with a fresh store after the drain, so the recorded fight is known to
        // come from disk and not from the server's memory.
        using var store = new SqliteGameStore(server.DatabasePath);
        Assert.Single((await store.LoadRoleAsync(client.RoleId))!.Run!.Fights);
    }

    /// <summary>Scripted fights that wait inside the request until the test lets them go.</summary>
    private sealed class HeldBattles : IBattleResolver
    {
        private readonly ScriptedBattles _script = new();

        public ManualResetEventSlim Entered { get; } = new();
        public ManualResetEventSlim Release { get; } = new();

        public BattleOutcome Resolve(RoleState role, Config.Dige_Info cell, Config.ZhenXing_Info formation)
        {
            Entered.Set();
            // The wait is capped at 30 s so that a test failing before Release is set does not
            // block the server's thread forever; the fight then simply goes on.
            Release.Wait(TimeSpan.FromSeconds(30));
            return _script.Resolve(role, cell, formation);
        }

        public BattleOutcome Repeat(FightRecord fight) => _script.Repeat(fight);

        public string Version => _script.Version;
    }

    [Fact]
    public async Task Json_log_lines_are_one_object_each_and_carry_session_role_and_fields()
    {
        await using var server = TestServer.Start(s => s with { LogFormat = ServerLogFormat.Json });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        // The server refuses this update with a warning and sends the map info back. Waiting for
        // that answer ensures that the request was processed before the log is read.
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 25 });
        await client.NextAsync<S2CD_Update_Role_Map_Info>();

        var lines = server.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // Compares names and order, so a line with no session or role must still carry those keys.
        Assert.All(lines, line => Assert.Equal(
            ["time", "level", "session", "role", "message", "fields"], line.EnumerateObject().Select(p => p.Name)));

        var login = lines.Single(l => l.GetProperty("message").GetString()!.StartsWith("logged in", StringComparison.Ordinal));
        Assert.Equal(client.RoleId, login.GetProperty("role").GetUInt32());
        Assert.True(login.GetProperty("session").GetInt64() > 0);
        Assert.Equal("info", login.GetProperty("level").GetString());
        Assert.True(DateTimeOffset.TryParse(login.GetProperty("time").GetString(), out _));

        // Single also demands that the refused update is the one warning in the whole log.
        var refusal = lines.Single(l => l.GetProperty("level").GetString() == "warn");
        Assert.Equal(client.RoleId, refusal.GetProperty("role").GetUInt32());
        Assert.Equal(293, refusal.GetProperty("fields").GetProperty("msg_id").GetInt32());
    }
}
