/*
 * Sends a real test server reports that a client could not honestly make, and checks that they are
 * refused, logged and answered with the state the server holds. The table of cases pairs a report
 * with the layer it is sent from, the message that should correct it and a check on that message's
 * content. One theory runs the whole table: it makes a new player, enters stage one, walks to the
 * layer, sends the report and reads the correction. The remaining tests send sequences in which an
 * earlier report decides what a later one may claim, so their sending order matters. They read the
 * outcome by entering the game again, which returns the server's own state.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>Every impossible report is refused and answered with the server's own state, so the client converges.</summary>
public sealed class CheatingTests
{
    /// <summary>One impossible report: the layer it is sent on, the report, and the correction expected.</summary>
    public sealed record Cheat(string Name, int Layer, Func<RoleSnapshot, MsgHead> Report, ushort CorrectionId, Action<MsgStruct> Check)
    {
        /// <summary>
        /// Gives a case a readable name in the test list; the text a record generates would print
        /// the delegates as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Wraps a check on the decoded map state so that it takes a raw frame, which lets cases with
    /// different correction types share one table. It belongs with correction id 290; the gold
    /// check goes with 302 and the roster check with 256.
    /// </summary>
    private static Action<MsgStruct> Map(Action<S2CD_Update_Role_Map_Info> check) => frame => check(Read<S2CD_Update_Role_Map_Info>(frame));

    private static Action<MsgStruct> Gold(int expected) => frame => Assert.Equal(expected, Read<S2CD_Update_Money>(frame).money);

    private static Action<MsgStruct> Roster(Action<S2CD_Role_Soldier_Infos> check) => frame => check(Read<S2CD_Role_Soldier_Infos>(frame));

    /// <summary>
    /// Builds a new list, so the snapshot's own list keeps its length and order. Without a change
    /// function the soldiers pass through as they are; extras go on the end and are not passed to
    /// that function. A new player has ids 1 to 5, so adding id 6 claims a sixth soldier, while
    /// adding id 1 makes a duplicate.
    /// </summary>
    private static List<tagSoldier_Info> Soldiers(RoleSnapshot s, Func<tagSoldier_Info, tagSoldier_Info>? change = null, params tagSoldier_Info[] extra) =>
        s.Soldiers.soldierInfos.Select(x => change?.Invoke(x) ?? x).Concat(extra).ToList();

    private static tagSoldier_Info Soldier(int id, int kind, int lev = 1) => new() { id = id, soldierId = kind, lev = lev };

    /// <summary>
    /// The expected values are what a new player starts with: 300 gold, 10 morale, 1 remote-control
    /// die, 5 soldiers and a deploy limit of 5. Several reports sit just past a limit: layer 1 pays
    /// at most 40 gold, so 341 is refused there, while 340 is refused only because layer 0 pays
    /// none. If the starting role is retuned, these numbers must follow.
    /// </summary>
    public static TheoryData<Cheat> Cheats => new()
    {
        new Cheat("morale above 20", 0, _ => new C2S_Update_Shiqi_Num { shiqiNum = 25 }, 290, Map(m => Assert.Equal(10, m.shiqi))),
        new Cheat("morale rise on a layer without morale", 0, _ => new C2S_Update_Shiqi_Num { shiqiNum = 13 }, 290, Map(m => Assert.Equal(10, m.shiqi))),
        new Cheat("morale rise beyond the campfire", 1, _ => new C2S_Update_Shiqi_Num { shiqiNum = 14 }, 290, Map(m => Assert.Equal(10, m.shiqi))),
        new Cheat("remote-control dice from nowhere", 0, _ => new C2S_Update_Yaokong_Num { yaokongNum = 5 }, 290, Map(m => Assert.Equal(1, m.curYaokongNum))),
        new Cheat("remote-control dice above 99", 4, _ => new C2S_Update_Yaokong_Num { yaokongNum = 100 }, 290, Map(m => Assert.Equal(1, m.curYaokongNum))),
        new Cheat("roll count skipping ahead", 0, _ => new C2S_Update_Shake_Shaizi_Num { shakeNum = 2 }, 290, Map(m => Assert.Equal(0, m.externParam.shakeShaiziNum))),
        new Cheat("gold on a shop layer", 0, _ => new C2S_Update_Money_Num { money = 340 }, 302, Gold(300)),
        new Cheat("more gold than the layer's best cell", 1, _ => new C2S_Update_Money_Num { money = 341 }, 302, Gold(300)),
        new Cheat("negative gold", 1, _ => new C2S_Update_Money_Num { money = -5 }, 302, Gold(300)),
        new Cheat("skipping a layer", 0, _ => new C2S_Update_Gate_CurLayer { gateCurLayer = 2 }, 290, Map(m => Assert.Equal(0, m.curCengInd))),
        new Cheat("moving on without an event", 0, _ => new C2S_Update_Gate_CurLayer { gateCurLayer = 1 }, 290, Map(m => Assert.Equal(0, m.curCengInd))),
        new Cheat("a soldier nobody gave", 0, s => new C2S_Update_Soldier { soldierInfos = Soldiers(s, null, Soldier(6, 102)) }, 256,
            Roster(r => Assert.Equal(5, r.soldierInfos.Count))),
        new Cheat("a box soldier the box does not hold", 3, s => new C2S_Update_Soldier { soldierInfos = Soldiers(s, null, Soldier(6, 102)) }, 256,
            Roster(r => Assert.Equal(5, r.soldierInfos.Count))),
        new Cheat("a soldier that levelled itself", 0, s => new C2S_Update_Soldier { soldierInfos = Soldiers(s, x => Soldier(x.id, x.soldierId, 9)) }, 256,
            Roster(r => Assert.All(r.soldierInfos, x => Assert.Equal(1, x.lev)))),
        new Cheat("a soldier that changed kind without a magician", 0, s => new C2S_Update_Soldier { soldierInfos = Soldiers(s, x => x.id == 1 ? Soldier(1, 102) : x) }, 256,
            Roster(r => Assert.Equal(101, r.soldierInfos[0].soldierId))),
        new Cheat("a soldier that vanished", 0, s => new C2S_Update_Soldier { soldierInfos = Soldiers(s).Skip(1).ToList() }, 256,
            Roster(r => Assert.Equal(5, r.soldierInfos.Count))),
        new Cheat("two soldiers with one id", 0, s => new C2S_Update_Soldier { soldierInfos = Soldiers(s, null, Soldier(1, 101)) }, 256,
            Roster(r => Assert.Equal(5, r.soldierInfos.Count))),
        new Cheat("deploying a soldier not owned", 0, s => new C2S_Update_Soldier_Set { curCanShangzhenNum = 5, soldierSet = new() { [1] = 42 } }, 256,
            Roster(r => Assert.Equal(5, r.soldierSet.Count))),
        new Cheat("deploying beyond the limit", 0, s => new C2S_Update_Soldier_Set { curCanShangzhenNum = 2, soldierSet = new() { [1] = 1, [2] = 2, [3] = 3 } }, 256,
            Roster(r => Assert.Equal(5, r.curCanShangzhenNum))),
        new Cheat("a position off the board", 0, s => new C2S_Update_Soldier_Set { curCanShangzhenNum = 5, soldierSet = new() { [21] = 1 } }, 256,
            Roster(r => Assert.DoesNotContain(21, r.soldierSet.Keys))),
        new Cheat("a deploy limit nobody granted", 0, s => new C2S_Update_Soldier_Set { curCanShangzhenNum = 6, soldierSet = s.Soldiers.soldierSet }, 256,
            Roster(r => Assert.Equal(5, r.curCanShangzhenNum))),
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task An_impossible_report_is_refused_and_corrected(Cheat cheat)
    {
        // A server and player of its own keep one case's spent events or gold from changing what
        // the next case may claim.
        await using var server = TestServer.Start();
        var (client, state) = await server.NewPlayerAsync();
        // A deconstructed tuple cannot be declared with await using, so this second variable is
        // what disposes the client. Disposal runs in reverse order, which ends the client before
        // the server.
        await using var _c = client;
        await StageOne.EnterAsync(client);
        // The layer decides what may be claimed, so the walk has to come first: a rise to 14
        // morale is tested on layer 1, where there is a campfire, and not on layer 0.
        await StageOne.WalkToAsync(client, cheat.Layer);

        // The report is built from the snapshot taken when the player was made, before the walk.
        // Roster cases therefore start from the five original soldiers.
        await client.SendAsync(cheat.Report(state));

        var correction = await client.NextAsync();
        // The id is compared before the check runs, because the check decodes the body as one
        // fixed type without looking at the id.
        Assert.Equal(cheat.CorrectionId, correction.msgID);
        cheat.Check(correction);
        // The report is built a second time just to get its message id, so the functions in the
        // table must have no side effects.
        Assert.Contains("refused " + cheat.Report(state).msgID, server.LogText);
    }

    [Fact]
    public async Task A_layer_pays_one_event_up_to_its_best_cell()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 1);

        // Both claims would fit layer 1 on their own. The gold comes first and uses up the layer's
        // one event, so the morale rise from 10 to 11 has nothing left to pay for it.
        await client.SendAsync(new C2S_Update_Money_Num { money = 300 + StageOne.GoldCellMax }, new C2S_Update_Shiqi_Num { shiqiNum = 11 });

        Assert.Equal(10, (await client.NextAsync<S2CD_Update_Role_Map_Info>()).shiqi);
        // 300 plus the best cell's 40 is 340: the gold was kept although the report after it was
        // refused.
        Assert.Equal(340, (await client.EnterGameAsync()).Detail.basicInfo.money);
    }

    [Fact]
    public async Task A_tarot_card_pays_what_the_cell_it_draws_could_pay()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 5);

        // Layer 5 offers the tarot and the morale die; one of the tarot's cards opens the gold die (at most 60).
        await client.SendAsync(new C2S_Update_Money_Num { money = 361 }, new C2S_Update_Money_Num { money = 360 });

        // 361 is one more than 300 + 60, so it is corrected back to 300. The refusal must not use
        // up the layer's event, or the exact maximum of 360 sent right behind it would fail too.
        Assert.Equal(300, (await client.NextAsync<S2CD_Update_Money>()).money);
        await client.BarrierAsync();
        Assert.Equal(360, (await client.EnterGameAsync()).Detail.basicInfo.money);
    }

    [Fact]
    public async Task Every_tenth_roll_earns_one_remote_control_die()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);

        // The count may rise only by one per report, so the ten rolls are sent one after another;
        // a jump straight to 10 would be refused.
        for (int roll = 1; roll <= 10; roll++)
        {
            await client.SendAsync(new C2S_Update_Shake_Shaizi_Num { shakeNum = roll });
        }

        // The player starts with 1 remote-control die and the tenth roll earns another, so 2 is
        // allowed. The roll count begins again after ten, which makes 1 the next valid report and
        // not a step back.
        await client.SendAsync(new C2S_Update_Yaokong_Num { yaokongNum = 2 }, new C2S_Update_Shake_Shaizi_Num { shakeNum = 1 });
        await client.BarrierAsync();
        // The ten rolls paid for one die only, so a third is refused. That refusal is wanted here:
        // its correction shows both counters as the server holds them.
        await client.SendAsync(new C2S_Update_Yaokong_Num { yaokongNum = 3 });
        var corrected = await client.NextAsync<S2CD_Update_Role_Map_Info>();
        Assert.Equal((2, 1), (corrected.curYaokongNum, corrected.externParam.shakeShaiziNum));
    }

    [Fact]
    public async Task A_magician_changes_one_soldier_within_its_tier_and_a_merge_makes_three_into_one()
    {
        await using var server = TestServer.Start();
        var (client, state) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 7);

        // Soldier 1 (kind 101, tier 1) becomes kind 201, also tier 1.
        var roster = state.Soldiers.soldierInfos.Select(s => s.id == 1 ? new tagSoldier_Info { id = 1, soldierId = 201, lev = 1 } : s).ToList();
        // The changed roster is sent whole, with the other four soldiers untouched, because a
        // soldier missing from it would count as vanished.
        await client.SendAsync(new C2S_Update_Soldier { soldierInfos = roster });
        await client.BarrierAsync();
        Assert.Equal(201, (await client.EnterGameAsync()).Soldiers.soldierInfos[0].soldierId);

        // Soldiers 1, 6 and 7 of kind 201 (two bought) merge into 202, which reuses a freed id.
        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 8 });
        // Reads away the three messages that answer a purchase, so that they are not mistaken for
        // the task progress expected later.
        await client.IdsAsync(3);
        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 8 });
        await client.IdsAsync(3);
        // The ids must be the ones the server gave the bought soldiers: 6 and 7, following the
        // starting five.
        roster.Add(new tagSoldier_Info { id = 6, soldierId = 201, lev = 1 });
        roster.Add(new tagSoldier_Info { id = 7, soldierId = 201, lev = 1 });
        await client.SendAsync(new C2S_Update_Soldier { soldierInfos = roster });
        // Seven soldiers less the three merged ones plus the result leaves five. The new soldier
        // takes id 6, which is free only because the old soldier 6 goes in the same report.
        var merged = roster.Where(s => s.id is not (1 or 6 or 7)).Append(new tagSoldier_Info { id = 6, soldierId = 202, lev = 1 }).ToList();
        await client.SendAsync(new C2S_Update_Soldier { soldierInfos = merged }, new C2S_UPDATE_TASK_ID { type = 6, configID = 202, count = 1 });

        var progress = await client.NextAsync<S2CD_Update_Task_Infos>();
        Assert.Equal(1, progress.taskInfos[5].targetNum);
        var soldiers = (await client.EnterGameAsync()).Soldiers;
        // The comparison includes the order, so the merged soldier has to be last, as it was
        // reported.
        Assert.Equal(merged.Select(s => (s.id, s.soldierId)), soldiers.soldierInfos.Select(s => (s.id, s.soldierId)));
        // Soldier 1 no longer exists after the merge, so its place on the board must have been
        // cleared as well.
        Assert.DoesNotContain(1, soldiers.soldierSet.Values);
    }

    /// <summary>
    /// Decodes the body as the type asked for and does not compare message ids, so the caller must
    /// already know which message it holds.
    /// </summary>
    private static T Read<T>(MsgStruct frame) where T : MsgHead, new()
    {
        var message = new T();
        message.Usn(frame.msgBody);
        return message;
    }
}
