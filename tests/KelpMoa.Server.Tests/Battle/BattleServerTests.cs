/*
 * Drives fights through a running server and a test client, and compares what arrives with what
 * the server stores. A player first enters the stage, walks to the fight's layer and visits its
 * cell; then a request brings one opening message and a message for each round. The tests check
 * the fight itself, its replay from the stored record, the repeated answer to a repeated request,
 * and the requests that are refused with only a log line. The result depends on the server's own
 * seed, so the tests must hold for a win and for a loss.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>Fights asked for by a real client over TCP, decided by the server's own engine.</summary>
public sealed class BattleServerTests
{
    /// <summary>
    /// The walk ends on this layer, and the stored fight must name it as its LayerIndex.
    /// </summary>
    private const int FightLayer = 2;

    private static async Task<TestClient> AtTheFightAsync(TestServer server)
    {
        var (client, _) = await server.NewPlayerAsync();
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, FightLayer);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        return client;
    }

    /// <summary>
    /// The number of rounds is not announced, so reading goes on until a round carries the end
    /// mark. The body runs at least once because even a fight decided at once sends a round.
    /// </summary>
    private static async Task<(S2C_Spell_Battle_Info Opening, List<tagSpellEffect_Info> Rounds)> ReceiveFightAsync(TestClient client)
    {
        var opening = await client.NextAsync<S2C_Spell_Battle_Info>();
        var rounds = new List<tagSpellEffect_Info>();
        do
        {
            rounds.Add((await client.NextAsync<S2C_Spell_Attack_Info>()).round);
        }
        while (rounds[^1].isEnd != 1);

        return (opening, rounds);
    }

    [Fact]
    public async Task A_fight_request_gets_a_whole_consistent_fight_whose_seed_replays_it_exactly()
    {
        await using var server = TestServer.Start();
        await using var client = await AtTheFightAsync(server);

        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        var (opening, rounds) = await ReceiveFightAsync(client);
        // The barrier stands between the fight and the look at the store, so that the read does
        // not race the handling of the request.
        await client.BarrierAsync();

        var content = BattleFixture.Real();
        FightChecker.Check(content, opening, rounds);
        Assert.Equal(5, opening.soldierEffect.Count);
        // A 0 in the formation is an empty place that still counts towards the slot number: ids 0,
        // 7, 0, 9 would put monsters in slots 2 and 4.
        Assert.Equal(
            TestServer.Content.Tables.getZhenXingConfig(12)!.monsterIDs.Select((id, i) => (id, slot: i + 1)).Where(m => m.id != 0).Select(m => m.slot),
            opening.monsterEffect.Select(m => m.speller));

        var run = (await server.Store.LoadRoleAsync(client.RoleId))!.Run!;
        var fight = Assert.Single(run.Fights);
        Assert.Equal((StageOne.FightCell, 12, FightLayer, 1), (fight.CellId, fight.FormationId, fight.LayerIndex, fight.MonsterLevel));
        Assert.Equal(rounds[^1].isWin == BattleEngine.WonCode, fight.Won);
        // The cell is remembered only for a won fight and stays 0 after a loss, so either outcome
        // passes.
        Assert.Equal(fight.Won ? StageOne.FightCell : 0, run.Turn.WonFightCell);

        Assert.Equal(content.Version, fight.Version);
        // The replay gets nothing but the stored record and freshly built content. Equal bytes
        // therefore show that the record holds all that is needed to rebuild the fight.
        var replay = new BattleResolver(content).Replay(fight);
        Assert.Equal(BattleFixture.Encode(opening, rounds), BattleFixture.Encode(replay.Opening, replay.Rounds));
    }

    [Fact]
    public async Task The_same_request_for_the_decided_fight_gets_the_same_bytes_again_and_pays_nothing_twice()
    {
        await using var server = TestServer.Start();
        await using var client = await AtTheFightAsync(server);
        var request = new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 };

        await client.SendAsync(request);
        var first = await ReceiveFightAsync(client);
        // The player's state is taken after the first answer and again after the second, so any
        // difference can only come from the repeated request.
        var before = await client.EnterGameAsync();
        await client.SendAsync(request);
        var again = await ReceiveFightAsync(client);
        var after = await client.EnterGameAsync();

        Assert.Equal(BattleFixture.Encode(first.Opening, first.Rounds), BattleFixture.Encode(again.Opening, again.Rounds));
        Assert.Equal((before.Detail.basicInfo.money, before.Map.shiqi, before.Map.curCengInd), (after.Detail.basicInfo.money, after.Map.shiqi, after.Map.curCengInd));
        // Equal bytes alone would not rule out a second stored fight, so the run is checked for
        // exactly one.
        Assert.Single((await server.Store.LoadRoleAsync(client.RoleId))!.Run!.Fights);
        Assert.DoesNotContain("refused", server.LogText);
    }

    [Fact]
    public async Task Fights_the_layer_does_not_offer_or_with_nobody_deployed_get_no_answer()
    {
        await using var server = TestServer.Start();
        await using var client = await AtTheFightAsync(server);

        // Formation 16 belongs to the boss cell, cell 105 is not on this layer.
        await client.SendAsync(
            new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 16 },
            new C2S_Request_Spell_Attack { curDigeID = StageOne.BossCell, curZhenID = 16 });
        await client.BarrierAsync();
        Assert.Contains("formation 16 on cell " + StageOne.FightCell + " is not a fight of this layer", server.LogText);
        Assert.Contains("formation 16 on cell " + StageOne.BossCell + " is not a fight of this layer", server.LogText);

        // Cell and formation are valid this time, so the refusal can only come from the empty
        // squad that the first of the two messages sets. Their order matters.
        await client.SendAsync(
            new C2S_Update_Soldier_Set { curCanShangzhenNum = 5 },
            new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        await client.BarrierAsync();
        Assert.Contains("no soldier is deployed", server.LogText);
    }
}
