using KelpMoa.Protocol;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>
/// What the server holds the client to around a fight: a fight needs its cell's visit, a decided fight is
/// only played again (in any formation of its cell, across a restart), it is the layer's one event, and a
/// lost fight costs its morale.
/// </summary>
public sealed class FightOutcomeTests
{
    private const int FightLayer = 2;

    // Layer 11 of stage 1 offers a fight (103), the tarot (112), whose first card opens that fight, and the campfire (106).
    private const int MixedLayer = 11;
    private const int Campfire = 106;
    private const int CampfireMost = 3;
    private const int StartMorale = 10;
    private const int LostFightMorale = -2;

    private static async Task<TestClient> AtAFightAsync(TestServer server, int layer = FightLayer)
    {
        var (client, _) = await server.NewPlayerAsync();
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, layer);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        return client;
    }

    private static async Task<TestClient> AfterAFightAsync(TestServer server, int layer = FightLayer)
    {
        var client = await AtAFightAsync(server, layer);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        Assert.Equal(new ushort[] { 262, 261 }, await client.IdsAsync(2));
        return client;
    }

    /// <summary>Asks for the fight on <see cref="StageOne.FightCell"/> in <paramref name="formation"/>; returns the formation it was fought against and whether it was won.</summary>
    private static async Task<(int Formation, bool Won)> AskAsync(TestClient client, int formation)
    {
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = formation });
        var first = await client.NextAsync();
        if (first.msgID == MsgIDDefines.S2C_DECIDED_FIGHT_ID)
        {
            var decided = new S2C_Decided_Fight();
            decided.Usn(first.msgBody);
            Assert.Equal(StageOne.FightCell, decided.curDigeID);
            formation = decided.curZhenID;
            first = await client.NextAsync();
        }

        Assert.Equal(MsgIDDefines.S2C_SPELL_BATTLE_INFOS, first.msgID);
        return (formation, (await client.NextAsync<S2C_Spell_Attack_Info>()).round.isWin == 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_decided_fight_is_only_played_again_in_whichever_formation_of_its_cell_it_is_asked_for(bool won)
    {
        var battles = new ScriptedBattles { NextWins = won };
        await using var server = TestServer.Start(battles: battles);
        await using var client = await AfterAFightAsync(server);

        // The engine would say otherwise now; the stored outcome stands.
        battles.NextWins = !won;
        Assert.Equal((12, won), await AskAsync(client, 12));
        Assert.Equal((12, won), await AskAsync(client, 11));

        // A formation of another cell is no fight of this layer.
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 16 });
        await client.BarrierAsync();
        Assert.Single((await server.Store.LoadRoleAsync(client.RoleId))!.Run!.Fights);
        var refusal = Assert.Single(server.LogText.Split('\n'), line => line.Contains("refused"));
        Assert.Contains("refused 260: formation 16 on cell " + StageOne.FightCell + " is not a fight of this layer", refusal);
    }

    [Fact]
    public Task The_decided_fight_is_played_again_after_a_restart_and_the_layer_moves_on() => AcrossARestartAsync(
        new ScriptedBattles { NextWins = false },
        (_, _) => Task.CompletedTask,
        async (server, client) =>
        {
            // The restarted map picked another formation at random.
            Assert.Equal((12, false), await AskAsync(client, 13));
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = StartMorale + LostFightMorale });
        });

    [Fact]
    public Task A_run_stored_with_a_decided_fight_but_no_visit_moves_on() => AcrossARestartAsync(
        new ScriptedBattles(),
        async (store, roleId) =>
        {
            // A fight accepted without a visit, as an older server did, left runs stored like this.
            var role = (await store.LoadRoleAsync(roleId))!;
            role.Run!.Turn.ReportedCells.Clear();
            role.Run.Turn.EventPaid = true;
            await store.SaveRoleAsync(role);
        },
        (_, _) => Task.CompletedTask);

    /// <summary>
    /// Fights on the fight layer, stops the server, lets <paramref name="between"/> change the store, then
    /// logs in on a restarted server, runs <paramref name="after"/> and expects the layer to move on unrefused.
    /// </summary>
    private static async Task AcrossARestartAsync(ScriptedBattles battles, Func<IGameStore, uint, Task> between, Func<TestServer, TestClient, Task> after)
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelpmoa-fight-" + Guid.NewGuid().ToString("N"));
        string database = Path.Combine(folder, "game.db");
        Directory.CreateDirectory(folder);
        try
        {
            string account;
            uint roleId;
            await using (var before = TestServer.Start(s => s with { DatabasePath = database }, battles: battles))
            {
                await using var client = await AfterAFightAsync(before);
                (account, roleId) = (client.Account, client.RoleId);
            }

            await using var restarted = TestServer.Start(s => s with { DatabasePath = database }, battles: new ScriptedBattles());
            await between(restarted.Store, roleId);
            await using var again = await restarted.ConnectAsync();
            Assert.Equal(0, (await again.LoginAsync(account)).result);
            await again.EnterGameAsync();
            await after(restarted, again);
            await again.SendAsync(new C2S_Update_Gate_CurLayer { gateCurLayer = FightLayer + 1 });
            await again.BarrierAsync();
            Assert.Equal(FightLayer + 1, (await again.EnterGameAsync()).Map.curCengInd);
            Assert.DoesNotContain("refused", restarted.LogText);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_fight_needs_the_visit_of_its_cell_or_of_a_tarot_that_opens_it()
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles());
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, FightLayer);

        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        await client.BarrierAsync();
        Assert.Contains("cell " + StageOne.FightCell + " was not reported on layer " + FightLayer, server.LogText);

        // The refused fight decided nothing.
        await StageOne.MoveOnAsync(client, StageOne.FightCell, FightLayer + 1);
        Assert.Equal(FightLayer, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).curCengInd);
        Assert.Contains("layer " + FightLayer + " is a fight and it has not been won", server.LogText);

        // On the mixed layer the tarot's card opened the fight: the tarot's visit is the one reported.
        await using var other = await server.ConnectAsync();
        await other.LoginAsync();
        await other.EnterGameAsync();
        await StageOne.EnterAsync(other);
        await StageOne.WalkToAsync(other, MixedLayer);
        await StageOne.VisitAsync(other, StageOne.TarotCell);
        Assert.Equal((12, true), await AskAsync(other, 12));
    }

    [Fact]
    public async Task A_won_fight_s_gold_is_the_layer_s_one_event()
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles());
        await using var client = await AfterAFightAsync(server, MixedLayer);
        int gold = (await client.EnterGameAsync()).Detail.basicInfo.money;

        await StageOne.VisitAsync(client, Campfire);
        await client.SendAsync(new C2S_Update_Money_Num { money = gold + 40 }, new C2S_Update_Shiqi_Num { shiqiNum = StartMorale + CampfireMost });
        Assert.Equal(StartMorale, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).shiqi);

        var state = await client.EnterGameAsync();
        Assert.Equal((gold + 40, StartMorale), (state.Detail.basicInfo.money, state.Map.shiqi));
        Assert.Contains("layer " + MixedLayer + " has already paid its event", server.LogText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_fight_lost_at_no_cost_leaves_the_layer_open_for_another_throw(bool fightAgain)
    {
        var battles = new ScriptedBattles();
        await using var server = TestServer.Start(battles: battles, tables: CostlessFight);
        await using var client = await AtAFightAsync(server, MixedLayer);
        battles.NextWins = false;
        Assert.Equal((12, false), await AskAsync(client, 12));

        if (fightAgain)
        {
            battles.NextWins = true;
            Assert.Equal((11, true), await AskAsync(client, 11));
            Assert.Equal(2, (await server.Store.LoadRoleAsync(client.RoleId))!.Run!.Fights.Count(f => f.LayerIndex == MixedLayer));
        }
        else
        {
            await StageOne.VisitAsync(client, Campfire);
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = StartMorale + CampfireMost });
            await client.BarrierAsync();
            Assert.Equal(StartMorale + CampfireMost, (await client.EnterGameAsync()).Map.shiqi);
        }

        Assert.DoesNotContain("refused", server.LogText);
    }

    /// <summary>No fight of the delivered content is lost at no cost; the fight cell is made one (its rows are read-only once loaded).</summary>
    private static void CostlessFight(Tables.Config tables) =>
        typeof(Tables.Config.Dige_Info).GetProperty(nameof(Tables.Config.Dige_Info.shibai))!.SetValue(tables.getDigeConfig(StageOne.FightCell), 0);

    [Theory]
    [InlineData(true, StartMorale + LostFightMorale)] // reported: taken once
    [InlineData(false, StartMorale + LostFightMorale)] // not reported: the server takes it when the layer moves on
    public async Task A_lost_fight_costs_its_morale_exactly_once(bool reported, int morale)
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles { NextWins = false });
        await using var client = await AfterAFightAsync(server);

        if (reported)
        {
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = StartMorale + LostFightMorale });
        }

        await client.SendAsync(new C2S_Update_Gate_CurLayer { gateCurLayer = FightLayer + 1 });
        await client.BarrierAsync();

        var map = (await client.EnterGameAsync()).Map;
        Assert.Equal((morale, FightLayer + 1), (map.shiqi, map.curCengInd));
        Assert.Equal(!reported, server.LogText.Contains("morale loss -2 was not reported"));
    }
}
