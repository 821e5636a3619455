/*
 * Plays stage runs against a real server over a client connection and checks which reported
 * morale, money and layer changes it accepts. Each test starts its own TestServer, makes a new
 * player, enters through StageOne, sends reports and reads either the correction a refusal brings
 * or the state EnterGameAsync returns. ScriptedBattles fixes the outcome of fights, so a test
 * decides whether a fight can justify a fall. Messages on one connection are answered in order, so
 * the reads in a test must follow the order of its sends.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>What a run must have been through before morale falls, a fight layer is passed or the stage's end pays.</summary>
public sealed class RunProgressTests
{
    /// <summary>
    /// Money reports carry the new total, not the gain. A new player holds 300, so claiming this
    /// award once means reporting 380 and claiming it twice means 460.
    /// </summary>
    private const int LossAward = 80;

    /// <summary>
    /// The loop also shows that a refused award does not block the way home: a second entry during
    /// a run is refused, so runs two and three can start only because the run before was closed.
    /// </summary>
    [Fact]
    public async Task Reporting_morale_0_and_the_loss_award_pays_nothing_however_often_it_is_tried()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        for (int run = 0; run < 3; run++)
        {
            await StageOne.EnterAsync(client);
            // Nothing in this run has cost morale, so the fall from 10 to 0 is refused and the
            // server answers with the map info that still holds the starting morale.
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 0 });
            Assert.Equal(StageOne.StartMorale, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).shiqi);
            // Both messages go out together. The money correction back to 300 is read first, then
            // the map info and the answer to the way back, which is 0 although the award was
            // refused.
            await client.SendAsync(new C2S_Update_Money_Num { money = 300 + LossAward }, new C2S_Request_Goback_City { isSuccess = 2 });
            Assert.Equal(300, (await client.NextAsync<S2CD_Update_Money>()).money);
            await client.NextAsync<S2CD_Update_Role_Map_Info>();
            Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
        }

        Assert.Equal(300, (await client.EnterGameAsync()).Detail.basicInfo.money);
    }

    /// <summary>Morale reports on one layer: whether the layer's fight was lost first, the reports, the morale the server ends with.</summary>
    public sealed record MoraleCase(string Name, int Layer, bool LoseTheFight, int[] Reports, int Kept, bool Refused)
    {
        /// <summary>
        /// Names the case in the test runner; the text a record generates by itself would show
        /// Reports only as an array type.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A run starts at morale 10 and Layer counts from 0. The trap on layer 4 covers a fall of up
    /// to 3, so 7 passes and 6 is refused with 10 kept. It covers one report only: after 8, the 7
    /// is refused and 8 stays. A lost fight's cost of 2 may instead be spread, so 9 and then 8 both
    /// pass.
    /// </summary>
    public static TheoryData<MoraleCase> MoraleFalls => new()
    {
        new MoraleCase("a fall on a shop layer", 0, false, [7], 10, true),
        new MoraleCase("the trap's worst draw", 4, false, [7], 7, false),
        new MoraleCase("deeper than the trap draws", 4, false, [6], 10, true),
        new MoraleCase("the trap taken twice", 4, false, [8, 7], 8, true),
        new MoraleCase("the tarot's wheel of fortune", 5, false, [8], 8, false),
        new MoraleCase("deeper than the tarot's cards draw", 5, false, [7], 10, true),
        new MoraleCase("a lost fight's cost", 2, true, [8], 8, false),
        new MoraleCase("a lost fight's cost in two steps", 2, true, [9, 8], 8, false),
        new MoraleCase("deeper than the lost fight costs", 2, true, [7], 10, true),
        new MoraleCase("a fall after a won fight", 2, false, [8], 10, true),
    };

    [Theory]
    [MemberData(nameof(MoraleFalls))]
    public async Task A_morale_fall_needs_a_lost_fight_or_a_morale_event_of_the_layer(MoraleCase test)
    {
        // The script also decides the fight on layer 2 that the walk passes. It is won unless the
        // case asks for a loss, so the cases on layers 4 and 5 still have 10 when they arrive.
        await using var server = TestServer.Start(battles: new ScriptedBattles { NextWins = !test.LoseTheFight });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, test.Layer);
        // Stage 1 numbers its layers from 101, so layer 4 is configuration 105. The first cell
        // listed there is the one visited, which ties the reports below to that layer's event.
        var cell = TestServer.Content.Tables.getGateLayerConfig(101 + test.Layer)!.digeIDs[0][0];
        await StageOne.VisitAsync(client, cell);
        if (test.Layer == 2)
        {
            // Only layer 2 is fought here. The attack's two replies are taken at once so that they
            // are not mixed up with the answers to the morale reports.
            await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
            await client.IdsAsync(2);
        }

        foreach (int morale in test.Reports)
        {
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = morale });
        }

        // The reports must have been handled before the log and the stored morale are looked at,
        // and the number of corrections differs by case.
        await SkipToBarrierAsync(client);
        Assert.Equal(test.Refused, server.LogText.Contains("refused 293"));
        Assert.Equal(test.Kept, (await client.EnterGameAsync()).Map.shiqi);
    }

    [Fact]
    public async Task Morale_brought_to_0_by_falls_the_server_accepted_pays_the_loss_award_once()
    {
        // Each fight is lost, including the one on layer 2 during the walk, which is why the walk
        // arrives with 8 instead of 10.
        await using var server = TestServer.Start(battles: new ScriptedBattles { NextWins = false });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        // 10, a lost fight on layer 2: 8, the trap on layer 4: 5, the tarot's wheel of fortune on layer 5: 3, a lost elite fight on layer 6: 0.
        Assert.Equal(8, await StageOne.WalkToAsync(client, 4));
        await StageOne.VisitAsync(client, StageOne.TrapCell);
        // The fall is reported before the layer change because a morale event counts only for the
        // layer the player is on.
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 5 }, new C2S_Update_Gate_CurLayer { gateCurLayer = 5 });
        await StageOne.VisitAsync(client, StageOne.TarotCell);
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 3 }, new C2S_Update_Gate_CurLayer { gateCurLayer = 6 });
        await StageOne.VisitAsync(client, StageOne.EliteCell);
        Assert.Equal(0, await StageOne.FightAsync(client, StageOne.EliteCell, 3));

        // The first claim brings the total to 380 and is accepted. The second asks for 460, is
        // refused and gets 380 back; had the first been refused too, the correction would say 300.
        await client.SendAsync(
            new C2S_Update_Money_Num { money = 300 + LossAward },
            new C2S_Update_Money_Num { money = 300 + 2 * LossAward });
        Assert.Equal(300 + LossAward, (await client.NextAsync<S2CD_Update_Money>()).money);
        await client.SendAsync(new C2S_Request_Goback_City { isSuccess = 2 });
        await client.NextAsync<S2CD_Update_Role_Map_Info>();
        await client.NextAsync<S2CD_Response_Role_Equips>();
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
        Assert.Equal(300 + LossAward, (await client.EnterGameAsync()).Detail.basicInfo.money);
        // The one refusal allowed is the second award claim, so a refused morale fall or layer
        // change earlier in the run also fails the test. The whole log is shown on failure.
        Assert.True(server.LogText.Split('\n').Count(line => line.Contains("refused")) == 1, server.LogText);
    }

    [Fact]
    public async Task A_layer_that_is_only_a_fight_is_passed_only_after_the_fight_but_left_for_town_at_any_time()
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles());
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 2);

        // No fight has been asked for yet, so the move to layer 3 is refused and the map info
        // still says 2. The same move passes below once FightAsync has been through the fight.
        await StageOne.MoveOnAsync(client, StageOne.FightCell, 3);
        Assert.Equal(2, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).curCengInd);
        Assert.Contains("layer 2 is a fight and it has not been won", server.LogText);

        await StageOne.FightAsync(client, StageOne.FightCell, StageOne.StartMorale);
        await client.SendAsync(new C2S_Update_Gate_CurLayer { gateCurLayer = 3 });
        await client.BarrierAsync();
        Assert.Equal(3, (await client.EnterGameAsync()).Map.curCengInd);

        await StageOne.WalkToAsync(client, 0);
        // Flag 3 is leaving by the exit button, which needs no won fight and is answered with 0.
        await client.SendAsync(new C2S_Request_Goback_City { isSuccess = 3 });
        await client.NextAsync<S2CD_Update_Role_Map_Info>();
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
    }

    /// <summary>
    /// The counterpart of the test above: the fight cell is reported but never fought, yet the move
    /// to layer 10 stands, because the layer has another cell and the server does not roll the die.
    /// </summary>
    [Fact]
    public async Task A_fight_beside_other_cells_may_be_passed_since_the_die_is_the_client_s()
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles());
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 9);

        // Layer 9 offers the fight beside the wandering merchant.
        await StageOne.MoveOnAsync(client, StageOne.FightCell, 10);
        await client.BarrierAsync();

        Assert.Equal(10, (await client.EnterGameAsync()).Map.curCengInd);
        Assert.DoesNotContain("refused", server.LogText);
    }

    [Fact]
    public async Task The_boss_layer_pays_the_stage_s_end_only_after_its_fight()
    {
        await using var server = TestServer.Start(battles: new ScriptedBattles());
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 14);
        await StageOne.VisitAsync(client, StageOne.BossCell);

        // The boss cell has been visited but no attack sent. The win flag therefore neither pays
        // the 80 nor records stage 2: money stays 300 and gateRecode stays 1, while the way back
        // itself succeeds.
        await client.SendAsync(new C2S_Update_Money_Num { money = 300 + LossAward }, new C2S_Request_Goback_City { isSuccess = 1 });

        Assert.Equal(300, (await client.NextAsync<S2CD_Update_Money>()).money);
        Assert.Equal(1, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).gateRecode);
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
    }

    /// <summary>Reads past the corrections that refused reports get, up to the answer of a barrier.</summary>
    private static async Task SkipToBarrierAsync(TestClient client)
    {
        // The reply to this harmless request serves as the marker: once it arrives, the reports
        // sent before it have been dealt with. Reading a fixed number of messages would not do,
        // since it varies with how many reports were refused.
        await client.SendAsync(new C2S_REQUEST_ROLE_RANK { nType = 1 });
        while ((await client.NextAsync()).msgID != MsgIDDefines.S2C_RESPONSE_ROLE_RANK_ID)
        {
        }
    }
}
