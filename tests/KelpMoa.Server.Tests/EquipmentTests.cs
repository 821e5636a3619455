/*
 * Checks the equipment box: opening it, wearing or decomposing the drawn item, and the experience
 * that raises its level. Most tests play through a client and a running server, where a drawn item
 * blocks the next box until it is worn or decomposed, so draws and decisions have to alternate.
 * The answers arrive in a fixed order, with the changed equipment state ahead of the reply to the
 * request. Two tests call the box rules directly, without a server, to pin down the seeded draws
 * and the level arithmetic.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

public sealed class EquipmentTests
{
    [Fact]
    public async Task Opening_a_box_sends_the_equipment_state_then_the_drawn_item_and_waits_for_a_decision()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        await client.SendAsync(new C2S_OPEN_BOX_BY_POINT { point = 6 });
        var equipment = await client.NextAsync<S2CD_Response_Role_Equips>();
        var boxTasks = await client.NextAsync<S2CD_Update_Task_Infos>();
        var opened = await client.NextAsync<S2C_OPEN_BOX_BY_POINT>();

        Assert.Equal(0, opened.result);
        // A new role has three boxes, so two are left.
        Assert.Equal(2, equipment.boxNum);
        Assert.Equal(opened.newEquip.equipID, equipment.curChouEquip.equipID);
        Assert.Equal(new[] { 1, 1 }, boxTasks.taskInfos.Values.Select(t => t.targetNum));
        var conf = TestServer.Content.Tables.getEquipmentConfig(opened.newEquip.equipID)!;
        // The entries must match the configured ones in the same order, not just as a set.
        Assert.Equal(conf.fixEntrys, opened.newEquip.equipEntrys.Select(e => e.entryID));
        Assert.All(opened.newEquip.equipEntrys, e =>
        {
            // The rolled value is random, so the test can only hold it between the smallest and
            // largest configured base value, both included.
            var range = TestServer.Content.Tables.getEquipEntryConfig(e.entryID)!.baseVals;
            Assert.InRange(e.baseAttrVal, range.Min(), range.Max());
        });

        // A second box waits until the drawn item is decided on.
        await client.SendAsync(new C2S_OPEN_BOX_BY_POINT { point = 3 });
        // Result 2 means that an item is still undecided; with no box left the answer would be 1.
        Assert.Equal(2, (await client.NextAsync<S2C_OPEN_BOX_BY_POINT>()).result);
    }

    [Fact]
    public async Task Wearing_into_an_empty_slot_answers_2_and_into_a_worn_slot_swaps_with_0()
    {
        // The loop below opens boxes until the position matches, which takes an unknown number of
        // draws; the usual three boxes could run out first.
        await using var server = TestServer.Start(tuning: t => t with { NewRole = t.NewRole with { EquipBoxes = 500 } });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        var first = await OpenAsync(client);
        await client.SendAsync(new C2S_INSTALL_CUREQUIP { curEquipID = first.equipID });
        var afterFirst = await client.NextAsync<S2CD_Response_Role_Equips>();
        var wornFirst = await client.NextAsync<S2C_INSTALL_CUREQUIP>();
        Assert.Equal(2, wornFirst.result);
        // An id of 0 stands for no drawn item: the slot was empty, so nothing came back in
        // exchange.
        Assert.Equal(0, afterFirst.curChouEquip.equipID);
        int position = TestServer.Content.Tables.getEquipmentConfig(first.equipID)!.position;
        Assert.Equal(first.equipID, afterFirst.allEquips[position].equipID);

        // Draw until an item for the same position comes, decomposing the others.
        tagEquipInfo second;
        // The condition itself draws the item, so when the loop ends the matching one is in second
        // and still undecided. An item for another position is decomposed in the body, because the
        // next box would be refused otherwise.
        while (TestServer.Content.Tables.getEquipmentConfig((second = await OpenAsync(client)).equipID)!.position != position)
        {
            await client.SendAsync(new C2S_DECOMPOSE_CUREQUIP { curEquipID = second.equipID });
            await client.NextAsync<S2CD_Response_Role_Equips>();
            Assert.Equal(0, (await client.NextAsync<S2C_DECOMPOSE_CUREQUIP>()).result);
        }

        await client.SendAsync(new C2S_INSTALL_CUREQUIP { curEquipID = second.equipID });
        var afterSwap = await client.NextAsync<S2CD_Response_Role_Equips>();
        var swapped = await client.NextAsync<S2C_INSTALL_CUREQUIP>();
        Assert.Equal(0, swapped.result);
        // The item taken off becomes the drawn item again, so after a swap it too waits to be worn
        // or decomposed.
        Assert.Equal(first.equipID, swapped.newcurEquip.equipID);
        Assert.Equal(first.equipID, afterSwap.curChouEquip.equipID);
        Assert.Equal(second.equipID, afterSwap.allEquips[position].equipID);

        // Only the item currently drawn can be worn; an id that does not match it is answered with
        // 1.
        await client.SendAsync(new C2S_INSTALL_CUREQUIP { curEquipID = 999 });
        Assert.Equal(1, (await client.NextAsync<S2C_INSTALL_CUREQUIP>()).result);
    }

    [Fact]
    public async Task Decomposing_turns_the_drawn_item_into_box_experience()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        var drawn = await OpenAsync(client);

        await client.SendAsync(new C2S_DECOMPOSE_CUREQUIP { curEquipID = drawn.equipID });
        var equipment = await client.NextAsync<S2CD_Response_Role_Equips>();
        var answer = await client.NextAsync<S2C_DECOMPOSE_CUREQUIP>();

        // The drawn quality is random and a rich item can level the box up, so the expected state comes from
        // the box rules applied to a new role's box.
        int quality = TestServer.Content.Tables.getEquipmentConfig(drawn.equipID)!.pinzhi;
        var expected = new EquipmentState { BoxLevel = 1, BoxExp = 0 };
        bool levelsUp = new EquipmentBox(TestServer.Content, new RandomSource(1)).AddExp(expected, TestServer.Content.Tuning.DecomposeExp[quality]);
        Assert.Equal((0, levelsUp ? 1 : 0), (answer.result, answer.isLiveup));
        Assert.Equal((expected.BoxLevel, expected.BoxExp), (equipment.boxLev, equipment.boxExp));
        Assert.Equal(0, equipment.curChouEquip.equipID);
        // The item is gone after the first request, so repeating it must answer 1 and cannot earn
        // the experience twice.
        await client.SendAsync(new C2S_DECOMPOSE_CUREQUIP { curEquipID = drawn.equipID });
        Assert.Equal(1, (await client.NextAsync<S2C_DECOMPOSE_CUREQUIP>()).result);
    }

    [Fact]
    public void One_seed_draws_the_same_boxes_again()
    {
        static string Draws(int seed)
        {
            var box = new EquipmentBox(TestServer.Content, new RandomSource(seed));
            // Thirty draws go five times through points 1 to 6. A draw that yields nothing is
            // written as a dash, so the comparison covers the misses and their places as well as
            // the items and rolled values.
            return string.Join(";", Enumerable.Range(0, 30).Select(n => box.Draw(n % 6 + 1, 2) is { } item
                ? item.EquipId + ":" + string.Join(",", item.Entries.Select(e => e.BaseValue))
                : "-"));
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }

    [Fact]
    public void Box_experience_carries_over_several_levels_and_stops_at_the_last()
    {
        var box = new EquipmentBox(TestServer.Content, new RandomSource(1));
        var state = new EquipmentState { BoxLevel = 1, BoxExp = 90 };

        Assert.True(box.AddExp(state, 140));   // 230: level 1 needs 100, level 2 needs 120
        // 90 + 140 = 230; taking off 100 and then 120 leaves 10 at level 3, so one call can climb
        // several levels and keeps the rest.
        Assert.Equal((3, 10), (state.BoxLevel, state.BoxExp));

        var top = new EquipmentState { BoxLevel = 20, BoxExp = 0 };
        // Level 20 is the last: the call reports no level gained, yet the experience still adds up
        // and is not cut off.
        Assert.False(box.AddExp(top, 100_000));
        Assert.Equal((20, 100_000), (top.BoxLevel, top.BoxExp));
    }

    [Fact]
    public async Task No_box_left_answers_1()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        // Uses up the three starting boxes. The decomposing matters: with an item left undecided
        // the fourth request would be answered with 2 instead of 1.
        for (int i = 0; i < 3; i++)
        {
            var drawn = await OpenAsync(client);
            await client.SendAsync(new C2S_DECOMPOSE_CUREQUIP { curEquipID = drawn.equipID });
            await client.IdsAsync(2);
        }

        await client.SendAsync(new C2S_OPEN_BOX_BY_POINT { point = 1 });
        Assert.Equal(1, (await client.NextAsync<S2C_OPEN_BOX_BY_POINT>()).result);
    }

    private static async Task<tagEquipInfo> OpenAsync(TestClient client)
    {
        await client.SendAsync(new C2S_OPEN_BOX_BY_POINT { point = 4 });
        MsgStruct frame;
        // Skips the equipment state and any task progress sent ahead of the reply, so callers need
        // not know how many messages a box brings. Those skipped messages are lost to the caller;
        // a test that wants to check them has to read them itself.
        while ((frame = await client.NextAsync()).msgID != MsgIDDefines.S2C_OPEN_BOX_BY_POINT_ID)
        {
        }

        var opened = new S2C_OPEN_BOX_BY_POINT();
        opened.Usn(frame.msgBody);
        Assert.Equal(0, opened.result);
        return opened.newEquip;
    }
}
