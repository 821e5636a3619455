/*
 * Plays stage 1 through the protocol against a test server, from entering to going back to town. A
 * client enters, walks to a layer, visits a cell, may fight, and then reports its new money total,
 * which the server accepts only as far as the run has earned it. Most expected totals start from a
 * new player's 300 money and 3 boxes. Battles are scripted where a test depends on their outcome.
 * After the direct answers, several tests call EnterGameAsync again to compare the server's full
 * state with what the messages said.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

public sealed class StageTests
{
    [Fact]
    public async Task Entering_the_recorded_stage_starts_a_run_and_a_second_entry_is_refused()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        // A new player's recorded stage is 1, so this entry is allowed. The run starts at layer
        // index 0, and the 15 layer ids run from 101 to 115.
        var entered = await StageOne.EnterAsync(client);

        Assert.Equal(0, entered.result);
        Assert.Equal(1, entered.curGateID);
        Assert.Equal(0, entered.curCengInd);
        Assert.Equal(10, entered.shiqi);
        Assert.Equal(1, entered.curYaokongNum);
        Assert.Equal(Enumerable.Range(101, 15), entered.layerIDs);
        Assert.Equal(1, entered.externParam.layerRecode);
        Assert.Equal(Enumerable.Range(101, 9), entered.shopGoods.Select(g => g.goodsID));
        Assert.All(entered.shopGoods, g => Assert.Equal(0, g.buyedNum));
        // The goods ids run from 101 to 109, so index 3 holds goods 104, and the item on offer
        // must be one of those configured for that id.
        Assert.Contains(entered.shopGoods[3].itemID, TestServer.Content.Tables.getShopItemConfig(104)!.itemIDs);

        // The refused second entry must leave the running stage as it was, which the fresh
        // snapshot confirms by still naming stage 1.
        Assert.Equal(1, (await StageOne.EnterAsync(client)).result);
        var state = await client.EnterGameAsync();
        Assert.Equal(1, state.Map.curGateID);
    }

    [Fact]
    public async Task A_stage_beyond_the_furthest_reached_is_refused()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        // A new player has reached stage 1 only, so stage 2 is the nearest one out of reach. The
        // code 2 tells this refusal apart from the 1 given when a run is already open.
        await client.SendAsync(new C2S_Request_Enter_Gate { curGateID = 2 });
        var answer = await client.NextAsync<S2CD_Response_Enter_Gate>();

        Assert.Equal(2, answer.result);
        Assert.Equal(-1, answer.curGateID);
    }

    [Fact]
    public async Task A_won_boss_fight_records_the_next_stage_before_the_way_back_to_town()
    {
        var battles = new ScriptedBattles { NextWins = true };
        await using var server = TestServer.Start(battles: battles);
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 14);
        await StageOne.VisitAsync(client, StageOne.BossCell);

        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.BossCell, curZhenID = 16 });
        // Both answers to the fight are read before the money report goes out, so the win is
        // settled by the time the server judges the award.
        Assert.Equal(new ushort[] { 262, 261 }, await client.IdsAsync(2));
        // The award for a first clear is 300 on top of the starting 300. The report precedes the
        // return because the award belongs to the run that the return closes.
        await client.SendAsync(new C2S_Update_Money_Num { money = 300 + 300 }, new C2S_Request_Goback_City { isSuccess = 1 });

        var town = await client.NextAsync<S2CD_Update_Role_Map_Info>();
        Assert.Equal(3 + 2, (await client.NextAsync<S2CD_Response_Role_Equips>()).boxNum);   // layers 11-20 of stage 1 earn 2 boxes
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
        // The town message already carries stage 2 as the record, and the current stage is -1
        // because the role is no longer in one.
        Assert.Equal(2, town.gateRecode);
        Assert.Equal(-1, town.curGateID);
        var state = await client.EnterGameAsync();
        Assert.Equal(600, state.Detail.basicInfo.money);
        Assert.Equal(2, state.Map.gateRecode);
    }

    /// <summary>
    /// The columns are the ending sent as isSuccess, the money earned, the layer index walked to
    /// and the boxes earned. The first row therefore expects 300 + 80 = 380 money, 3 + 2 = 5 boxes
    /// and a layer record of 14 + 1 = 15. The second expects 300, 3 and 4.
    /// </summary>
    public static TheoryData<int, int, int, int> Endings => new()
    {
        { 2, 80, 14, 2 },   // the boss fight lost: the loss award and the stage's 2 boxes for layers 11-20
        { 3, 0, 3, 0 },     // left by the exit button: nothing
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task Losing_or_leaving_keeps_the_stage_and_records_the_layer_reached(int flag, int award, int layer, int boxes)
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles { NextWins = false });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        // The morale left after the walk is kept because the fight helper needs it.
        int morale = await StageOne.WalkToAsync(client, layer);
        if (flag == 2)
        {
            await StageOne.VisitAsync(client, StageOne.BossCell);
            await StageOne.FightAsync(client, StageOne.BossCell, morale);
        }

        await client.SendAsync(new C2S_Update_Money_Num { money = 300 + award }, new C2S_Request_Goback_City { isSuccess = flag });

        var town = await client.NextAsync<S2CD_Update_Role_Map_Info>();
        // An equipment message is expected only when the ending earned boxes. Without any, the
        // answer to the return is read straight after the town message.
        if (boxes > 0)
        {
            Assert.Equal(3 + boxes, (await client.NextAsync<S2CD_Response_Role_Equips>()).boxNum);
        }

        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
        Assert.Equal(1, town.gateRecode);
        // The walk counts layers from 0 and the record counts them from 1, so index 3 is recorded
        // as layer 4.
        Assert.Equal(layer + 1, town.externParam.layerRecode);

        // Asking again (a retry whose first answer was lost) is answered as done and pays nothing more.
        await client.SendAsync(new C2S_Request_Goback_City { isSuccess = flag });
        Assert.Equal(RoleMessages.InTown, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).curGateID);
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
        Assert.DoesNotContain("refused 297", server.LogText);
        var state = await client.EnterGameAsync();
        Assert.Equal(300 + award, state.Detail.basicInfo.money);
        Assert.Equal(3 + boxes, state.Equipment.boxNum);
        // Entering again must succeed, which shows that the run was really closed, and the layer
        // record must have outlived it.
        var again = await StageOne.EnterAsync(client);
        Assert.Equal(0, again.result);
        Assert.Equal(layer + 1, again.externParam.layerRecode);
    }

    [Fact]
    public async Task A_claimed_win_without_a_won_boss_fight_counts_as_leaving()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        // The client claims the first-clear total of 600 and a win, though no boss was fought. The
        // money is set back to 300 and the stage record stays at 1, but the return itself still
        // succeeds with result 0.
        await client.SendAsync(new C2S_Update_Money_Num { money = 600 }, new C2S_Request_Goback_City { isSuccess = 1 });

        Assert.Equal(300, (await client.NextAsync<S2CD_Update_Money>()).money);
        Assert.Equal(1, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).gateRecode);
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
    }

    [Fact]
    public async Task A_won_fight_pays_its_reward_once()
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles());
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 2);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        await client.IdsAsync(2);

        // The fight is worth 40. The first report, 300 + 40 = 340, uses it up, so the second,
        // asking for 40 more, is answered with 340.
        await client.SendAsync(new C2S_Update_Money_Num { money = 340 }, new C2S_Update_Money_Num { money = 380 });

        Assert.Equal(340, (await client.NextAsync<S2CD_Update_Money>()).money);
    }

    [Fact]
    public async Task The_map_info_tells_a_resuming_client_which_cell_was_reported_and_whether_its_event_has_paid()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 1);
        // Moving to a layer reports no cell yet, so both values are 0.
        Assert.Equal((0, 0), Param(await client.EnterGameAsync()));

        await StageOne.VisitAsync(client, StageOne.GoldCell);
        Assert.Equal((0, StageOne.GoldCell), Param(await client.EnterGameAsync()));

        // The gold cell is worth 30 here. Accepting the total of 330 is what turns the first value
        // from 0 to LayerEventTaken, while the cell stays the same.
        await client.SendAsync(new C2S_Update_Money_Num { money = 330 });
        Assert.Equal((tagMapParam.LayerEventTaken, StageOne.GoldCell), Param(await client.EnterGameAsync()));

        // Both values describe the current layer only, so moving on to the next layer resets them
        // to 0.
        await client.SendAsync(new C2S_Update_Gate_CurLayer { gateCurLayer = 2 });
        var moved = await client.EnterGameAsync();
        Assert.Equal(2, moved.Map.curCengInd);
        Assert.Equal((0, 0), Param(moved));
        Assert.DoesNotContain("refused", server.LogText);
    }

    /// <summary>
    /// Picks out the two map values under test: param1 says whether the cell's event has paid and
    /// param2 which cell was reported.
    /// </summary>
    private static (int Paid, int Cell) Param(RoleSnapshot state) => (state.Map.externParam.param1, state.Map.externParam.param2);
}
