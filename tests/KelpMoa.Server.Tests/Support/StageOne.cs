using KelpMoa.Protocol;
using KelpMoa.Server.Battle;

namespace KelpMoa.Server.Tests.Support;

/// <summary>The moves a run of stage 1 takes in the tests, by the content's layer plan.</summary>
public static class StageOne
{
    public const int StartMorale = 10;
    public const int GoldCell = 107;
    public const int GoldCellMax = 40;
    public const int FightCell = 103;
    public const int EliteCell = 104;
    public const int TrapCell = 108;
    public const int TarotCell = 112;
    public const int BossCell = 105;

    /// <summary>Reports a visit of <paramref name="cell"/> (answered by its task progress).</summary>
    public static async Task VisitAsync(TestClient client, int cell)
    {
        await client.SendAsync(new C2S_UPDATE_TASK_ID { type = 7, configID = cell, count = 1 });
        await client.NextAsync<S2CD_Update_Task_Infos>();
    }

    /// <summary>Reports a visit of <paramref name="cell"/> on the current layer, then moves on one layer.</summary>
    public static async Task MoveOnAsync(TestClient client, int cell, int toLayer)
    {
        await VisitAsync(client, cell);
        await client.SendAsync(new C2S_Update_Gate_CurLayer { gateCurLayer = toLayer });
    }

    public static async Task<S2CD_Response_Enter_Gate> EnterAsync(TestClient client)
    {
        await client.SendAsync(new C2S_Request_Enter_Gate { curGateID = 1 });
        return await client.NextAsync<S2CD_Response_Enter_Gate>();
    }

    /// <summary>
    /// Walks a run just entered to layer <paramref name="layerIndex"/>, reporting the first cell of each
    /// layer and fighting it where the layer is nothing but a fight; returns the morale then.
    /// </summary>
    public static async Task<int> WalkToAsync(TestClient client, int layerIndex)
    {
        int morale = StartMorale;
        for (int index = 0; index < layerIndex; index++)
        {
            var layer = TestServer.Content.Tables.getGateLayerConfig(101 + index)!;
            int cell = layer.digeIDs[0][0];
            await VisitAsync(client, cell);
            if (TestServer.Content.Offer(layer.id).MustFight)
            {
                morale = await FightAsync(client, cell, morale);
            }

            await client.SendAsync(new C2S_Update_Gate_CurLayer { gateCurLayer = index + 1 });
        }

        return morale;
    }

    /// <summary>Fights <paramref name="cellId"/> in its first formation and reports a loss at its morale cost; returns the morale then.</summary>
    public static async Task<int> FightAsync(TestClient client, int cellId, int morale)
    {
        var cell = TestServer.Content.Tables.getDigeConfig(cellId)!;
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = cellId, curZhenID = cell.zhengxing[0] });
        await client.NextAsync<S2C_Spell_Battle_Info>();
        tagSpellEffect_Info round;
        do
        {
            round = (await client.NextAsync<S2C_Spell_Attack_Info>()).round;
        }
        while (round.isEnd != 1);

        if (round.isWin == BattleEngine.WonCode || cell.shibai == 0)
        {
            return morale;
        }

        morale = Math.Max(0, morale + cell.shibai);
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = morale });
        return morale;
    }
}
