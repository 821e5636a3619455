/*
 * Plays runs of stage 1 through a test client and checks what the server then reports as the
 * role's history. PlayAndLeaveAsync is the usual path: it enters, takes gold, fights once with the
 * real engine, goes back to town and returns the fight's message bodies as they arrived.
 * HistoryAsync and DetailAsync then ask for the list and for one run, and replay tests compare the
 * new answers with the kept bodies. The boss test uses scripted battles instead, because it has to
 * choose who wins. Messages are read strictly in order, so each helper must consume what its own
 * requests bring back.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Tests.Battle;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests.History;

/// <summary>Runs played over TCP end in the role's history; their fights play again from it.</summary>
public sealed class RunHistoryTests
{
    /// <summary>
    /// The fake clock stands at this moment, so a run's end time can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset _end = new(2026, 12, 24, 18, 30, 0, TimeSpan.Zero);

    /// <summary>The bodies of a fight's frames as they arrived: the opening, then each round.</summary>
    private sealed record FightFrames(byte[] Opening, List<byte[]> Rounds)
    {
        /// <summary>
        /// Taken from the last round, so the list must not be empty; PlayAndLeaveAsync reads at
        /// least one round before it builds the record.
        /// </summary>
        public bool Won => Read<S2C_Spell_Attack_Info>(Rounds[^1]).round.isWin == BattleEngine.WonCode;
    }

    private static async Task<byte[]> BodyAsync(TestClient client, ushort msgId)
    {
        // Takes the very next frame and fails if it has another id, so an unexpected message is
        // not skipped. The body is kept as bytes because a replay is compared byte for byte, which
        // a decoded message would not allow.
        var frame = await client.NextAsync();
        Assert.Equal(msgId, frame.msgID);
        using var body = new MemoryStream();
        frame.msgBody.mStream.CopyTo(body);
        return body.ToArray();
    }

    private static T Read<T>(byte[] body) where T : MsgHead, new()
    {
        var message = new T();
        // Each call decodes from a new stream over the same bytes, so one body can be read many
        // times and stays unchanged for later comparison.
        message.Usn(new MsgUsn(new MemoryStream(body, writable: false)));
        return message;
    }

    /// <summary>
    /// Enters stage 1, takes the gold cell's 40 on layer 1, fights layer 2 with the real engine and leaves;
    /// returns the fight's frames as first sent.
    /// </summary>
    private static async Task<FightFrames> PlayAndLeaveAsync(TestClient client)
    {
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 1);
        await StageOne.VisitAsync(client, StageOne.GoldCell);
        // The client reports its new total, not its gain: the 300 a new role starts with plus the
        // cell's 40 makes 340. The gain is what the history shows later.
        await client.SendAsync(new C2S_Update_Money_Num { money = 300 + StageOne.GoldCellMax }, new C2S_Update_Gate_CurLayer { gateCurLayer = 2 });
        await StageOne.VisitAsync(client, StageOne.FightCell);
        await client.SendAsync(new C2S_Request_Spell_Attack { curDigeID = StageOne.FightCell, curZhenID = 12 });
        var opening = await BodyAsync(client, MsgIDDefines.S2C_SPELL_BATTLE_INFOS);
        var rounds = new List<byte[]>();
        do
        {
            // The round marked as the end is added too, before the loop stops; Won depends on it
            // being the last in the list.
            rounds.Add(await BodyAsync(client, MsgIDDefines.S2C_SPELL_ATTACK_INFOS_ID));
        }
        while (Read<S2C_Spell_Attack_Info>(rounds[^1]).round.isEnd != 1);

        var fight = new FightFrames(opening, rounds);
        // The real engine decides the fight, so either ending must work: a loss costs 2 morale,
        // which the client has to report before it leaves. Tests take their expected values from
        // fight.Won for the same reason.
        await LeaveAsync(client, fight.Won ? 0 : -2);
        return fight;
    }

    /// <summary>Goes back to town by choice, first reporting a lost fight's morale cost.</summary>
    private static async Task LeaveAsync(TestClient client, int moraleCost = 0)
    {
        // The cost is a negative change, so -2 reports StartMorale - 2. With zero no morale
        // message is sent at all.
        if (moraleCost != 0)
        {
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = StageOne.StartMorale + moraleCost });
        }

        await client.SendAsync(new C2S_Request_Goback_City { isSuccess = 3 });
        // The role's map info comes ahead of the answer and has to be read first, or it would be
        // taken for the answer.
        await client.NextAsync<S2CD_Update_Role_Map_Info>();
        Assert.Equal(0, (await client.NextAsync<S2C_Response_Goback_City>()).result);
    }

    private static async Task<List<tagRunSummary>> HistoryAsync(TestClient client)
    {
        await client.SendAsync(new C2S_Request_Run_History());
        return (await client.NextAsync<S2C_Response_Run_History>()).runs;
    }

    private static async Task<S2C_Response_Run_Detail> DetailAsync(TestClient client, int runId)
    {
        await client.SendAsync(new C2S_Request_Run_Detail { runID = runId });
        return await client.NextAsync<S2C_Response_Run_Detail>();
    }

    [Fact]
    public async Task A_finished_run_is_listed_with_what_the_server_saw_and_its_layers_and_fight_in_detail()
    {
        await using var server = TestServer.Start(time: new FakeTimeProvider(_end));
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;

        var fight = await PlayAndLeaveAsync(client);

        var run = Assert.Single(await HistoryAsync(client));
        // The history counts layers from 1 while the messages count from 0, so a run that ended on
        // layer 2 has reached 3. The gold gain is the cell's 40, without the 300 the role already
        // had.
        Assert.Equal(
            (1, 3, tagRunSummary.Left, _end.ToUnixTimeSeconds(), StageOne.GoldCellMax, 0, 1, fight.Won ? 1 : 0),
            (run.gateID, run.layerReached, run.result, run.endTime, run.goldGain, run.soldierGain, run.fightNum, run.fightWon));

        var detail = await DetailAsync(client, run.runID);
        Assert.Equal(0, detail.result);
        Assert.Equal(run.runID, detail.summary.runID);
        // The starting layer's cell is looked up in the layer table, while the other two are
        // constants of StageOne. Each layer is compared as "index:cells", so one visited cell on
        // layer 1 reads "1:" and its id.
        int firstCell = TestServer.Content.Tables.getGateLayerConfig(101)!.digeIDs[0][0];
        Assert.Equal(["0:" + firstCell, "1:" + StageOne.GoldCell, "2:" + StageOne.FightCell],
            detail.layers.Select(l => l.layerInd + ":" + string.Join(",", l.digeIDs)));
        var stored = Assert.Single(detail.fights);
        Assert.Equal((0, 2, StageOne.FightCell, 12, fight.Won ? 1 : 0, 1),
            (stored.fightInd, stored.layerInd, stored.digeID, stored.zhenxingID, stored.isWin, stored.canReplay));
        // The server logs a refused request with this word, so its absence shows that it accepted
        // all the steps of the run.
        Assert.DoesNotContain(" refused ", server.LogText);
    }

    [Fact]
    public async Task A_replay_sends_the_fight_again_with_the_original_rounds_byte_for_byte()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        var fight = await PlayAndLeaveAsync(client);
        int runId = (await HistoryAsync(client))[0].runID;

        await client.SendAsync(new C2S_Request_Fight_Replay { runID = runId, fightInd = 0 });
        var answer = await client.NextAsync<S2C_Response_Fight_Replay>();
        var rounds = new List<byte[]>();
        // The answer announces how many round messages follow it. Reading exactly that many, each
        // with its id checked, shows that the count is not too high.
        for (int i = 0; i < answer.roundNum; i++)
        {
            rounds.Add(await BodyAsync(client, MsgIDDefines.S2C_FIGHT_REPLAY_ROUND_ID));
        }

        Assert.Equal((0, runId, 0, 12), (answer.result, answer.runID, answer.fightInd, answer.zhenxingID));
        var role = (await server.Store.LoadRoleAsync(client.RoleId))!;
        // Formation maps a position to a soldier's id, while the answer gives position and kind,
        // so each id is looked up in the stored role. Sorting by position gives both sides one
        // order.
        Assert.Equal(role.Formation.OrderBy(p => p.Key).Select(p => (p.Key, role.FindSoldier(p.Value)!.Kind)),
            answer.soldiers.Select(s => (s.pos, s.soldierId)));
        var original = Read<S2C_Spell_Battle_Info>(fight.Opening);
        // The answer carries the two effect collections but is not itself an opening message, so
        // one is rebuilt from them and both are compared in the same encoded form.
        Assert.Equal(BattleFixture.Frame(original), BattleFixture.Frame(new S2C_Spell_Battle_Info
        {
            soldierEffect = answer.soldierEffect,
            monsterEffect = answer.monsterEffect,
        }));
        // The replayed rounds travel under another message id, so the bodies are compared without
        // their headers. As hex text a failing round can be read in the test output.
        Assert.Equal(fight.Rounds.Select(Convert.ToHexString), rounds.Select(Convert.ToHexString));
        Assert.DoesNotContain(" refused ", server.LogText);
    }

    /// <summary>How the boss fight went, what the client said on the way back, and the result the history keeps.</summary>
    public static TheoryData<bool, int, int> Endings => new()
    {
        { true, 1, tagRunSummary.Won },
        { false, 2, tagRunSummary.Lost },
        { true, 3, tagRunSummary.Left },   // a won boss fight left without claiming the win counts as leaving
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_run_that_reached_the_boss_is_kept_with_the_result_the_server_counted(bool bossWins, int claimed, int result)
    {
        // The fights on the way must be won for the run to reach the boss; the outcome under test
        // is set after the walk, just before the boss fight.
        var battles = new ScriptedBattles { NextWins = true };
        await using var server = TestServer.Start(battles: battles);
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        // The walk returns the morale that is left, which the boss fight needs as its starting
        // point. Layer 14 is the fifteenth, hence the 15 expected below.
        int morale = await StageOne.WalkToAsync(client, 14);
        await StageOne.VisitAsync(client, StageOne.BossCell);
        battles.NextWins = bossWins;
        await StageOne.FightAsync(client, StageOne.BossCell, morale);
        await client.SendAsync(new C2S_Request_Goback_City { isSuccess = claimed });
        // Other messages may come before the answer, so they are read and dropped until it
        // arrives.
        while ((await client.NextAsync()).msgID != MsgIDDefines.S2C_RESPONSE_GOBACK_CITY_ID)
        {
        }

        var run = Assert.Single(await HistoryAsync(client));
        var fights = (await server.Store.ReadRunsAsync(client.RoleId))[0].Run.Fights;
        Assert.Equal((result, 15), (run.result, run.layerReached));
        // How many fights the walk took is not fixed here, so the totals in the list are checked
        // against the fights in the store, and the last of those must be the boss.
        Assert.Equal((fights.Count, fights.Count(f => f.Won)), (run.fightNum, run.fightWon));
        Assert.Equal((StageOne.BossCell, bossWins), (fights[^1].CellId, fights[^1].Won));
    }

    [Fact]
    public async Task Of_31_runs_the_newest_30_are_kept_newest_first()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        var firstLayers = new List<int>();
        for (int run = 0; run < 31; run++)
        {
            // Run 0 reaches 1 layer, run 1 reaches 2, and so on to run 30 with 1. Newest first,
            // the kept runs therefore begin 1, 2, 1; oldest first they would begin with run 1's 2,
            // so a wrong order shows.
            await StageOne.EnterAsync(client);
            // Runs told apart by how far they went: 1 or 2 layers.
            await StageOne.WalkToAsync(client, run % 2);
            await LeaveAsync(client);
            firstLayers.Add(run % 2 + 1);
        }

        var runs = await HistoryAsync(client);
        Assert.Equal(30, runs.Count);
        Assert.Equal(Enumerable.Reverse(firstLayers).Take(30), runs.Select(r => r.layerReached));
        // Pairs each run with the one after it, so ids must fall strictly and a repeated id fails
        // too.
        Assert.True(runs.Zip(runs.Skip(1)).All(pair => pair.First.runID > pair.Second.runID));

        // The first run is gone: asking for it by its id finds nothing.
        var gone = await DetailAsync(client, runs[^1].runID - 1);
        Assert.Equal(RunHistoryResult.NoSuchRun, gone.result);
    }

    [Fact]
    public async Task Another_roles_run_is_answered_as_not_there_and_shows_nothing_of_it()
    {
        await using var server = TestServer.Start();
        var (owner, _) = await server.NewPlayerAsync();
        var (other, _) = await server.NewPlayerAsync();
        await using var _o = owner;
        await using var _x = other;
        await PlayAndLeaveAsync(owner);
        int runId = (await HistoryAsync(owner))[0].runID;

        Assert.Empty(await HistoryAsync(other));
        var detail = await DetailAsync(other, runId);
        // The refusal repeats the id that was asked for, but the stage stays 0 and both lists stay
        // empty, so the other role learns nothing about the run.
        Assert.Equal((RunHistoryResult.NoSuchRun, runId, 0, 0, 0), (detail.result, detail.summary.runID, detail.summary.gateID, detail.layers.Count, detail.fights.Count));
        await other.SendAsync(new C2S_Request_Fight_Replay { runID = runId, fightInd = 0 });
        var replay = await other.NextAsync<S2C_Response_Fight_Replay>();
        Assert.Equal((RunHistoryResult.NoSuchRun, 0, 0), (replay.result, replay.roundNum, replay.soldierEffect.Count));
        // Nothing follows the refusal: the next answer is the barrier's.
        await other.BarrierAsync();
        Assert.Contains("refused " + MsgIDDefines.C2S_REQUEST_RUN_DETAIL_ID + ": run " + runId + " is not one of this role's kept runs", server.LogText);

        // The run holds one fight, at index 0, so index 1 is the first that does not exist. The
        // run itself is the owner's, which is why the result names the fight and not the run.
        await owner.SendAsync(new C2S_Request_Fight_Replay { runID = runId, fightInd = 1 });
        Assert.Equal(RunHistoryResult.NoSuchFight, (await owner.NextAsync<S2C_Response_Fight_Replay>()).result);
    }

    [Fact]
    public async Task A_fight_fought_under_other_rules_is_listed_but_its_replay_is_refused_as_no_longer_available()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelpmoa-history-" + Guid.NewGuid().ToString("N"));
        string database = Path.Combine(folder, "game.db");
        string account;
        try
        {
            // The inner block disposes the client and then the server before the second one
            // starts, because a database admits one running server. The account name is carried
            // out of it for the later login.
            await using (var before = TestServer.Start(s => s with { DatabasePath = database }))
            {
                var (client, _) = await before.NewPlayerAsync();
                await using var _c = client;
                await PlayAndLeaveAsync(client);
                account = client.Account;
            }

            // Lowering one number by 1 is enough to make these rules differ from those the fight
            // was fought under.
            var otherRules = BattleFixture.Tuned(rules => rules with { CritCap = rules.CritCap - 1 });
            await using var after = TestServer.Start(s => s with { DatabasePath = database }, battles: new BattleResolver(otherRules));
            await using var again = await after.ConnectAsync();
            Assert.Equal(0, (await again.LoginAsync(account)).result);
            await again.EnterGameAsync();
            int runId = (await HistoryAsync(again))[0].runID;

            Assert.Equal(0, Assert.Single((await DetailAsync(again, runId)).fights).canReplay);
            // The detail already said that the fight cannot be replayed; asking anyway shows that
            // the server checks for itself and does not rely on the client to hold back.
            await again.SendAsync(new C2S_Request_Fight_Replay { runID = runId, fightInd = 0 });
            var replay = await again.NextAsync<S2C_Response_Fight_Replay>();
            Assert.Equal((RunHistoryResult.ReplayUnavailable, 0, 0), (replay.result, replay.roundNum, replay.soldiers.Count));
            await again.BarrierAsync();
            Assert.Contains("cannot be replayed under rules " + otherRules.Version, after.LogText);
        }
        finally
        {
            // Pooled connections may still hold the database file, which would block deleting the
            // folder on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
