/*
 * Plays the task system through a real server and a socket client: progress reports, claims of
 * task and grade awards, and the weekly restart. Each test starts its own server, logs in a new
 * player and enters stage 1. Answers must be read in arrival order, since the typed NextAsync
 * fails on a frame with another id. A report that changes nothing draws no task frame, so it shows
 * only in what arrives next or in a new EnterGameAsync snapshot.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests;

public sealed class TaskTests
{
    [Fact]
    public async Task Progress_counts_only_what_the_server_saw_happen()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await StageOne.WalkToAsync(client, 1);

        // Layer 1 offers the gold and the campfire cells; 40 gold accepted, 1000 reported.
        await client.SendAsync(
            new C2S_UPDATE_TASK_ID { type = 7, configID = StageOne.BossCell, count = 1 },
            new C2S_UPDATE_TASK_ID { type = 7, configID = StageOne.GoldCell, count = 5 },
            new C2S_Update_Money_Num { money = 340 },
            new C2S_UPDATE_TASK_ID { type = 4, configID = 0, count = 1000 },
            new C2S_UPDATE_TASK_ID { type = 4, configID = 0, count = 1 },
            new C2S_UPDATE_TASK_ID { type = 5, configID = 0, count = 1 });

        // The first frame to arrive is already the gold one, so the boss cell and the gold cell
        // with count 5 drew no answer. The 1000 reported is cut to the 40 accepted, which advances
        // tasks 1 and 2 alike.
        var gold = await client.NextAsync<S2CD_Update_Task_Infos>();
        Assert.Equal(new[] { (1, 40), (2, 40) }, gold.taskInfos.Values.Select(t => (t.taskid, t.targetNum)));
        // A cell of the layer counts once, however often it is triggered.
        await client.SendAsync(
            new C2S_UPDATE_TASK_ID { type = 7, configID = StageOne.GoldCell, count = 1 },
            new C2S_UPDATE_TASK_ID { type = 7, configID = StageOne.GoldCell, count = 1 });
        await client.NextAsync<S2CD_Update_Task_Infos>();
        // Expects the ranking answer as the very next frame, which also proves that the second
        // gold cell visit drew none.
        await client.BarrierAsync();
        var tasks = (await client.EnterGameAsync()).Tasks.taskInfos;
        Assert.Equal(2, tasks[7].targetNum);  // the visit on layer 0 and the gold cell's
        Assert.DoesNotContain("config " + StageOne.GoldCell + " count 1", server.LogText);
        // The type 5 report had no purchase behind it, so task 3 did not move.
        Assert.Equal(0, tasks[3].targetNum);
    }

    [Fact]
    public async Task Claiming_tasks_and_score_awards_sends_the_changes_then_905()
    {
        // Gives the new role enough gold for the ten purchases below.
        await using var server = TestServer.Start(tuning: t => t with { NewRole = t.NewRole with { Gold = 5000 } });
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await BuyAndReportAsync(client, 3);

        await client.SendAsync(new C2S_Requst_Task_Award_ID { taskID = 3 });
        // A successful claim sends three frames in this order: the task, the grade, then the
        // answer. Tests that do not inspect them still have to read all three.
        var task = await client.NextAsync<S2CD_Update_Task_Infos>();
        var grade = await client.NextAsync<S2CD_Update_Grade_Infos>();
        var claimed = await client.NextAsync<S2C_Response_Award_ID>();
        Assert.Equal(1, task.taskInfos[3].isGotAward);
        Assert.Equal(10, grade.weekGrade);
        Assert.Equal((0, 3, 1), (claimed.result, claimed.retId, claimed.type));

        // Task 3 was claimed just above, and task 4 is accepted only further down, after ten
        // purchases. A refusal sends the answer alone, with result 1.
        foreach (int refused in new[] { 3, 4, 99 })
        {
            await client.SendAsync(new C2S_Requst_Task_Award_ID { taskID = refused });
            Assert.Equal((1, 1), ((await client.NextAsync<S2C_Response_Award_ID>()).result, 1));
        }

        // 10 points are below the first award's 20.
        await client.SendAsync(new C2S_Requst_Grade_Award_ID { index = 1 });
        Assert.Equal(1, (await client.NextAsync<S2C_Response_Award_ID>()).result);

        // Makes ten purchases in all, enough for task 4. Its claim lifts the grade from 10 to 35,
        // past the 20 that the first award needs.
        await BuyAndReportAsync(client, 7);
        await client.SendAsync(new C2S_Requst_Task_Award_ID { taskID = 4 });
        await client.IdsAsync(3);
        await client.SendAsync(new C2S_Requst_Grade_Award_ID { index = 1 });
        var flags = await client.NextAsync<S2CD_Update_Grade_Infos>();
        var boxes = await client.NextAsync<S2CD_Response_Role_Equips>();
        var award = await client.NextAsync<S2C_Response_Award_ID>();
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, flags.getAwardFlags);
        Assert.Equal(35, flags.weekGrade);
        Assert.Equal(4, boxes.boxNum);
        // In the answer, type is 2 for a grade award and 1 for a task, and retId repeats the index
        // or task asked for.
        Assert.Equal((0, 1, 2), (award.result, award.retId, award.type));

        // Index 1 is already taken, and index 2 is refused at 35 points.
        await client.SendAsync(new C2S_Requst_Grade_Award_ID { index = 1 }, new C2S_Requst_Grade_Award_ID { index = 2 });
        Assert.Equal(1, (await client.NextAsync<S2C_Response_Award_ID>()).result);
        Assert.Equal(1, (await client.NextAsync<S2C_Response_Award_ID>()).result);
    }

    [Fact]
    public async Task Scores_tasks_and_awards_start_over_on_monday()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 20, 23, 0, 0, TimeSpan.Zero));  // a Sunday
        await using var server = TestServer.Start(time: time);
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        await BuyAndReportAsync(client, 3);
        await client.SendAsync(new C2S_Requst_Task_Award_ID { taskID = 3 });
        // Reads the claim's three frames, which would otherwise be taken for the start of the
        // snapshot below.
        await client.IdsAsync(3);

        // Moves from 23:00 on Sunday to 01:00 on Monday, UTC. The client stays connected, so the
        // restart has to show without a new login.
        time.Advance(TimeSpan.FromHours(2));
        var monday = await client.EnterGameAsync();

        Assert.Equal(0, monday.Tasks.weekGrade);
        // Means something only because task 3 had progress and was claimed before midnight.
        Assert.All(monday.Tasks.taskInfos.Values, t => Assert.Equal((0, 0), (t.targetNum, t.isGotAward)));
        Assert.All(monday.Tasks.getAwardFlags, f => Assert.Equal(0, f));
    }

    /// <summary>Buys global goods <paramref name="count"/> times, one of each in turn, and reports each purchase.</summary>
    private static async Task BuyAndReportAsync(TestClient client, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Cycles through indexes 0 to 8 and starts at 0 on each call, so a count of 7 buys 0
            // to 6.
            await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = i % 9 });
            // Each purchase answers with these three frames; they must be read before the report's
            // own frame can be.
            Assert.Equal(new ushort[] { 302, 290, 404 }, await client.IdsAsync(3));

            await client.SendAsync(new C2S_UPDATE_TASK_ID { type = 5, configID = 0, count = 1 });
            await client.NextAsync<S2CD_Update_Task_Infos>();
        }
    }
}
