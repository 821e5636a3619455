/*
 * Covers entering and winning stages that a role has already passed. InitializeAsync stores a
 * player in a database file, starts a server on it, rewrites the role's records through the
 * server's store and only then logs the client in, so each test begins with stage 3 as the
 * furthest. One test enters stages on both sides of that limit. The other wins stage 1 again and
 * checks the money, the stage record, the ranking and the stored role.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>A role whose furthest stage is 3 replays the stages before it.</summary>
public sealed class StageReplayTests : IAsyncLifetime
{
    private const int Furthest = 3;
    /// <summary>
    /// The test framework creates an instance of the class for each case, so a new GUID gives each
    /// case its own folder and database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelpmoa-replay-" + Guid.NewGuid().ToString("N"));
    private TestServer _server = null!;
    private TestClient _client = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        string database = Path.Combine(_folder, "game.db");
        var (account, roleId) = await TestServer.NewStoredPlayerAsync(database);

        _server = TestServer.Start(s => s with { DatabasePath = database }, battles: new ScriptedBattles { NextWins = true });
        var role = (await _server.Store.LoadRoleAsync(roleId))!;
        // The three layer records belong together with the furthest stage: stages 1 and 2 have
        // records of 15 and 20, while stage 3 stands at layer 7. The tests read these numbers
        // back.
        role.GateRecode = Furthest;
        role.BestLayerByGate[1] = 15;
        role.BestLayerByGate[2] = 20;
        role.BestLayerByGate[Furthest] = 7;
        // Progress is what the ranking answer is checked against later, as stage 3 and layer 7, so
        // it has to agree with the records above.
        role.Progress.TryAdvance(Furthest, 7, 1);
        await _server.Store.SaveRoleAsync(role);
        _client = await _server.ConnectAsync();
        Assert.Equal(0, (await _client.LoginAsync(account)).result);
        await _client.EnterGameAsync();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, then the server. Pooled SQLite connections can keep the database
        // file open after that, so they are cleared before the folder is deleted.
        await _client.DisposeAsync();
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Stages 1 to 3 are within reach. Stage 4 is one too far and stage 0 lies below the first, and
    /// both get the same refusal code.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(Furthest, 0)]
    [InlineData(Furthest + 1, StageHandler.EnterRefusedBeyondReach)]
    [InlineData(0, StageHandler.EnterRefusedBeyondReach)]
    public async Task Any_stage_up_to_the_furthest_is_entered_with_its_own_layers(int stage, int result)
    {
        await _client.SendAsync(new C2S_Request_Enter_Gate { curGateID = stage });
        var answer = await _client.NextAsync<S2CD_Response_Enter_Gate>();

        Assert.Equal(result, answer.result);
        if (result != 0)
        {
            Assert.Equal(-1, answer.curGateID);
            return;
        }

        Assert.Equal(stage, answer.curGateID);
        // Integer division by the id step gives the stage a layer id belongs to, which shows that
        // a replay gets the layers of the stage asked for and not those of the furthest.
        Assert.All(answer.layerIDs, id => Assert.Equal(stage, id / TestServer.Content.Tuning.LayerIdStep));
        // The furthest stage reports its recorded 7 layers, while an earlier one reports its full
        // layer count, which is 15 for stage 1.
        Assert.Equal(stage == Furthest ? 7 : TestServer.Content.Tables.getGateConfig(stage)!.cengNum, answer.externParam.layerRecode);
        Assert.Equal(TestServer.Content.Tables.getGateConfig(stage)!.cengNum, answer.layerIDs.Count);
        Assert.DoesNotContain("refused", _server.LogText);
    }

    [Fact]
    public async Task A_won_replay_pays_the_lesser_award_keeps_the_furthest_stage_and_the_ranking_and_counts_for_tasks()
    {
        await StageOne.EnterAsync(_client);
        // Layer indexes start at 0, so 14 is the last of stage 1's 15 layers, where the boss cell
        // is visited.
        await StageOne.WalkToAsync(_client, 14);
        await StageOne.VisitAsync(_client, StageOne.BossCell);
        await _client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.BossCell, curZhenID = 16 });
        await _client.IdsAsync(2);

        // A first clear's 300 is more than a replay earns: the report is refused back to the replay's 80.
        await _client.SendAsync(new C2S_Update_Money_Num { money = 300 + 300 });
        Assert.Equal(300, (await _client.NextAsync<S2CD_Update_Money>()).money);
        // The accepted total is 300 + 80 = 380. Both messages go out together, with the money
        // report first so that it is judged while the run is still open.
        await _client.SendAsync(new C2S_Update_Money_Num { money = 300 + 80 }, new C2S_Request_Goback_City { isSuccess = 1 });
        var town = await _client.NextAsync<S2CD_Update_Role_Map_Info>();
        await _client.NextAsync<S2CD_Response_Role_Equips>();
        Assert.Equal(0, (await _client.NextAsync<S2C_Response_Goback_City>()).result);

        Assert.Equal(Furthest, town.gateRecode);
        var state = await _client.EnterGameAsync();
        Assert.Equal((Furthest, 380), (state.Map.gateRecode, (int)state.Detail.basicInfo.money));
        var rank = await _client.BarrierAsync();
        // The replay reached layer 15 of stage 1, yet the ranking must still show stage 3, layer
        // 7.
        Assert.Equal((Furthest, 7), (rank.ownerMaxLayer.maxGateID, rank.ownerMaxLayer.maxLayer));
        var stored = (await _server.Store.LoadRoleAsync(_client.RoleId))!;
        Assert.Equal(Furthest, stored.GateRecode);
        Assert.True(stored.Credits.Gold >= 80, "the replay's gold counts for the gold tasks");
    }
}
