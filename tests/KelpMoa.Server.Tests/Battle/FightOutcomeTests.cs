using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>What the server holds the client to once a fight is decided: no second fight, and a lost fight's morale.</summary>
public sealed class FightOutcomeTests
{
    private const int FightLayer = 2;
    private const int StartMorale = 10;
    private const int LostFightMorale = -2;

    private static async Task<TestClient> AfterAFightAsync(TestServer server)
    {
        var (client, _) = await server.NewPlayerAsync();
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, FightLayer);
        await StageOne.VisitAsync(client, StageOne.FightCell);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        Assert.Equal(new ushort[] { 262, 261 }, await client.IdsAsync(2));
        return client;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_decided_fight_cannot_be_fought_again_on_the_same_layer_only_played_again(bool won)
    {
        var battles = new ScriptedBattles { NextWins = won };
        await using var server = TestServer.Start(battles: battles);
        await using var client = await AfterAFightAsync(server);

        // The same request is answered with the decided outcome, whatever the engine would say now.
        battles.NextWins = !won;
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        await client.NextAsync<S2C_Spell_Battle_Info>();
        Assert.Equal(won ? 2 : 1, (await client.NextAsync<S2C_Spell_Attack_Info>()).round.isWin);
        Assert.DoesNotContain("refused", server.LogText);

        // Another formation on the same cell would be a second fight.
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 11 });
        await client.BarrierAsync();
        Assert.Contains("the fight of layer " + FightLayer + " has been decided", server.LogText);
    }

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
