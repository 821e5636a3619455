/*
 * Drives a test server with real clients and checks what race training and the layer ranking send
 * back. Each test starts its own server and creates its players through NewPlayerAsync, so gold,
 * levels and ranks begin fresh. A test then sends requests or walks stage layers, reads the
 * replies, and compares them with the state the server reports afterwards.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

public sealed class TrainingAndRankingTests
{
    [Fact]
    public async Task Race_training_sends_levels_and_gold_before_its_answer_and_needs_the_gold()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        // Level 1 to 2 costs 150 of the 300 starting gold, 2 to 3 costs 170.
        await client.SendAsync(new C2S_Request_Liveup_Race { raceID = 3 });
        var races = await client.NextAsync<S2CD_Sync_Race_Infos>();
        var gold = await client.NextAsync<S2CD_Update_Money>();
        var answer = await client.NextAsync<S2C_Response_Liveup_Race>();
        Assert.Equal((2, 150, 0), (races.raceInfos[3], gold.money, answer.result));
        Assert.Equal(6, races.raceInfos.Count);

        // The first training left 150 gold and the next level costs 170, so this request is
        // refused with result 3.
        await client.SendAsync(new C2S_Request_Liveup_Race { raceID = 3 });
        Assert.Equal(3, (await client.NextAsync<S2C_Response_Liveup_Race>()).result);
        // Race 9 is not among the six races the server listed, which gives result 1 instead of 3.
        await client.SendAsync(new C2S_Request_Liveup_Race { raceID = 9 });
        Assert.Equal(1, (await client.NextAsync<S2C_Response_Liveup_Race>()).result);

        // Entering the game reads the state afresh: still level 2 and 150 gold, so neither refused
        // request changed anything.
        var state = await client.EnterGameAsync();
        Assert.Equal((2, 150), (state.Races.raceInfos[3], state.Detail.basicInfo.money));
    }

    [Fact]
    public async Task Ranking_orders_by_stage_then_layer_then_arrival_and_gives_the_own_rank()
    {
        await using var server = TestServer.Start();
        var (far, _) = await server.NewPlayerAsync();
        var (near, _) = await server.NewPlayerAsync();
        var (idle, _) = await server.NewPlayerAsync();
        await using var _far = far;
        await using var _near = near;
        await using var _idle = idle;
        await StageOne.EnterAsync(far);
        await StageOne.WalkToAsync(far, 5);
        await far.BarrierAsync(); // the last layer report has no answer: this one follows its commit
        await StageOne.EnterAsync(near);
        await StageOne.WalkToAsync(near, 2);

        var seenByNear = await near.BarrierAsync();
        var seenByIdle = await idle.BarrierAsync();

        Assert.Equal(new[] { far.RoleId, near.RoleId }, seenByNear.maxLayerRanks.Select(r => r.roleID));
        // The ranked layer is one above the layer walked to: WalkToAsync with 5 gives 6, and with
        // 2 gives 3.
        Assert.Equal(new[] { (1, 6), (1, 3) }, seenByNear.maxLayerRanks.Select(r => (r.maxGateID, r.maxLayer)));
        // In ownerMaxLayer the roleID field carries the player's rank, not a role id: 2 for near,
        // and 0 below for the unranked idle player.
        Assert.Equal(2u, seenByNear.ownerMaxLayer.roleID);
        Assert.Equal((1, 3), (seenByNear.ownerMaxLayer.maxGateID, seenByNear.ownerMaxLayer.maxLayer));
        Assert.Equal(0u, seenByIdle.ownerMaxLayer.roleID);
        // Not yet ranked: the progress the stage card shows, stage 1 at layer 1.
        Assert.Equal((1, 1), (seenByIdle.ownerMaxLayer.maxGateID, seenByIdle.ownerMaxLayer.maxLayer));
        Assert.StartsWith("海藻旅人", seenByNear.maxLayerRanks[0].nickName);
    }
}
