/*
 * Buys goods as a client and checks the result code, the gold and what the purchase allows
 * afterwards. A point shop request names goods and a price, and is sold only if a slot still free
 * could give that pair; a global shop request names only an index, and the server sets the price.
 * Several tests buy once and then report the gain twice, so that the second report has no purchase
 * behind it. Each test but the last enters the stage first, as the shops are closed in town.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

public sealed class PurchaseTests
{
    // The start-point shop of layer 0 sells goods 101-106; 101 is a morale potion (item 1, +2) at 40,
    // 104 a soldier at 75 whose bargaining discount is 75%, 106 a tier-2 soldier at 320.
    public static TheoryData<int, int, int, int> PointShopCases => new()
    {
        { 1, 40, 0, 260 },     // item goods at full price
        { 101, 75, 0, 225 },   // soldier goods at full price
        { 101, 56, 0, 244 },   // after the 75% bargaining face: 75 * 75 / 100
        { 1, 36, 0, 264 },     // after the 90% face: 40 * 90 / 100
        { 102, 320, 1, 300 },  // too dear for 300 gold
        { 1, 10, 2, 300 },     // a price no face gives
        { 4, 400, 2, 300 },    // goods this shop does not sell
    };

    /// <summary>
    /// The price is the client's claim. Discounts round down: 75 * 75 / 100 is 56.25, so 56 is
    /// accepted and 300 - 56 leaves 244. Code 1 means too little gold, code 2 that no slot sells
    /// these goods at this price.
    /// </summary>
    [Theory]
    [MemberData(nameof(PointShopCases))]
    public async Task Point_shop_checks_goods_price_and_gold_and_sends_the_gold_first(int goodsId, int price, int code, int goldAfter)
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = goodsId, money = price });

        // The gold update comes ahead of the answer, and is expected only for a sale.
        if (code == 0)
        {
            Assert.Equal(goldAfter, (await client.NextAsync<S2CD_Update_Money>()).money);
        }

        Assert.Equal(code, (await client.NextAsync<S2C_Response_Buy_Item>()).result);
        // Entering the game again fetches the gold from the server, which also shows that a
        // refusal left the 300 untouched.
        Assert.Equal(goldAfter, (await client.EnterGameAsync()).Detail.basicInfo.money);
    }

    [Fact]
    public async Task A_point_shop_slot_sells_once_and_its_effect_is_granted_once()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 1, money = 40 });
        // Takes the sale's two messages, gold and answer, off the connection, so that the next
        // read belongs to the second request.
        await client.IdsAsync(2);
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 1, money = 40 });
        Assert.Equal(2, (await client.NextAsync<S2C_Response_Buy_Item>()).result);

        // The potion adds 2 morale once; a second rise has nothing behind it.
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 12 }, new C2S_Update_Shiqi_Num { shiqiNum = 14 });
        // The rise to 12 is accepted without an answer; the one to 14 is answered with the map
        // info, which still says 12.
        Assert.Equal(12, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).shiqi);
    }

    [Fact]
    public async Task Purchases_that_fit_their_slots_only_together_are_all_sold()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        // After the 80% face: slot 5 (goods 105, 65) sells soldier 101 at 52, which slot 4 (goods 104, 75)
        // could also explain through its shop's 70% discount; slot 4 then sells the same soldier at 60.
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 101, money = 52 });
        await client.IdsAsync(2);
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 101, money = 60 });
        // 300 - 52 - 60 = 188.
        Assert.Equal(188, (await client.NextAsync<S2CD_Update_Money>()).money);
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Buy_Item>()).result);

        // Both soldier slots that sell it are taken now.
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 101, money = 52 });
        Assert.Equal(2, (await client.NextAsync<S2C_Response_Buy_Item>()).result);
    }

    [Fact]
    public async Task A_bought_soldier_may_join_the_roster_once()
    {
        await using var server = TestServer.Start();
        var (client, state) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 401, money = 75 });
        await client.IdsAsync(2);

        // Copies the soldiers into a new list, so that adding to it leaves the received state as
        // it was.
        var roster = state.Soldiers.soldierInfos.Select(s => new tagSoldier_Info { id = s.id, soldierId = s.soldierId, lev = s.lev }).ToList();
        roster.Add(new tagSoldier_Info { id = 6, soldierId = 401, lev = 1 });
        await client.SendAsync(new C2S_Update_Soldier { soldierInfos = roster });
        // A roster that is accepted gets no answer, so the barrier shows that it was handled
        // before the next one goes out.
        await client.BarrierAsync();
        // A second soldier 401, though only one was bought.
        roster.Add(new tagSoldier_Info { id = 7, soldierId = 401, lev = 1 });
        await client.SendAsync(new C2S_Update_Soldier { soldierInfos = roster });

        var corrected = await client.NextAsync<S2CD_Role_Soldier_Infos>();
        // The correction holds the five starting soldiers and the bought one, without the entry
        // with id 7.
        Assert.Equal(6, corrected.soldierInfos.Count);
        Assert.Equal(401, corrected.soldierInfos[^1].soldierId);
    }

    [Fact]
    public async Task A_recruiting_order_raises_the_deploy_limit_by_its_effect_once()
    {
        await using var server = TestServer.Start();
        var (client, state) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 3, money = 150 });
        await client.IdsAsync(2);

        // One order allows a limit of 6 and no more: the first report passes without an answer,
        // the second is corrected back to 6.
        await client.SendAsync(
            new C2S_Update_Soldier_Set { curCanShangzhenNum = 6, soldierSet = state.Soldiers.soldierSet },
            new C2S_Update_Soldier_Set { curCanShangzhenNum = 7, soldierSet = state.Soldiers.soldierSet });

        Assert.Equal(6, (await client.NextAsync<S2CD_Role_Soldier_Infos>()).curCanShangzhenNum);
    }

    [Fact]
    public async Task Global_shop_raises_the_price_per_unit_and_sells_out()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        // Goods 101 (index 0): stock 3, price 40 + 10 per unit bought.
        int[] expectedGold = [260, 210, 150];
        for (int unit = 0; unit < 3; unit++)
        {
            await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 0 });
            Assert.Equal(expectedGold[unit], (await client.NextAsync<S2CD_Update_Money>()).money);
            // Each sale sends three messages in this order: the gold, the map info with the count
            // bought so far, and the answer.
            Assert.Equal(unit + 1, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).shopGoods[0].buyedNum);
            var answer = await client.NextAsync<S2C_Response_Global_Buy_Item>();
            Assert.Equal((0, 0), (answer.result, answer.goodsIndex));
        }

        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 0 });
        // A fourth unit would cost 70 and 150 gold is left, so code 3 comes from the empty stock
        // and not from the price.
        Assert.Equal(3, (await client.NextAsync<S2C_Response_Global_Buy_Item>()).result);
        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 6 });
        Assert.Equal(1, (await client.NextAsync<S2C_Response_Global_Buy_Item>()).result);
        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 9 });
        Assert.Equal(2, (await client.NextAsync<S2C_Response_Global_Buy_Item>()).result);
    }

    [Fact]
    public async Task Shops_are_closed_in_town()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        // The same requests succeed in the tests above once the stage is entered, so being in town
        // is the only reason for the refusals. They are answered in the order sent.
        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 0 }, new C2S_Request_Buy_Item { goodsID = 1, money = 40 });

        Assert.Equal(2, (await client.NextAsync<S2C_Response_Global_Buy_Item>()).result);
        Assert.Equal(2, (await client.NextAsync<S2C_Response_Buy_Item>()).result);
    }
}
