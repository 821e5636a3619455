/*
 * Runs the server as a separate process, so that it can be killed or interrupted as a whole, and
 * checks what is left in the database afterwards. One shared scenario makes a series of changes,
 * kills the process and compares the state a second server returns. The callers decide what that
 * second server is: a restart on the same file, or another node already running on the same
 * PostgreSQL database. Two further tests cover who may open the database file and how an orderly
 * stop leaves it.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>The standalone program: what it acknowledged survives a SIGKILL, and Ctrl+C stops it cleanly.</summary>
public sealed class DurabilityTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the random name gives each one its own folder
    /// and database file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelpmoa-durability-" + Guid.NewGuid().ToString("N"));

    public DurabilityTests() => Directory.CreateDirectory(_folder);

    private string DatabasePath => Path.Combine(_folder, "game.db");

    [Fact]
    public Task Every_acknowledged_change_survives_a_kill_in_the_middle_of_a_run() =>
        AcknowledgedChangesSurviveAKillAsync(() => ServerProcess.Start(DatabasePath), () => ServerProcess.Start(DatabasePath));

    [PostgresFact]
    public async Task Every_acknowledged_change_on_a_killed_node_is_there_on_the_other_node()
    {
        using var database = new TestPostgres();
        // The second node is running before the first is killed, so it has to pick up the changes
        // from the shared database and cannot rely on loading them at its own start. The scenario
        // gets this same process back where the other test starts a new one.
        using var nodeB = ServerProcess.Start(DatabasePath, "--pg", database.ConnectionString);
        await AcknowledgedChangesSurviveAKillAsync(() => ServerProcess.Start(DatabasePath, "--pg", database.ConnectionString), () => nodeB);
    }

    private static async Task AcknowledgedChangesSurviveAKillAsync(Func<ServerProcess> start, Func<ServerProcess> startAfterKill)
    {
        // These outlive the killed server and its client, because the second half needs them to
        // log in again and to know what was drawn.
        string account;
        tagEquipInfo drawn;
        int morale;
        using (var server = start())
        {
            await using var client = await TestClient.ConnectAsync(server.Endpoint);
            await client.LoginAsync();
            account = client.Account;
            await client.EnterGameAsync();
            await StageOne.EnterAsync(client);
            morale = await StageOne.WalkToAsync(client, 3);
            await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = 0 });
            await client.IdsAsync(3);
            await client.SendAsync(new C2S_Request_Liveup_Race { raceID = 2 });
            await client.IdsAsync(3);
            await client.SendAsync(new C2S_OPEN_BOX_BY_POINT { point = 5 });
            await client.IdsAsync(2);
            drawn = (await client.NextAsync<S2C_OPEN_BOX_BY_POINT>()).newEquip;
            // The bought potion adds 2 morale.
            await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = morale + 2 });
            // The kill may come only once the server has dealt with the morale report; a change
            // still on its way carries no promise to survive.
            await client.BarrierAsync();

            server.Kill();
        }

        using var restarted = startAfterKill();
        await using var again = await TestClient.ConnectAsync(restarted.Endpoint);
        var login = await again.LoginAsync(account);
        var state = await again.EnterGameAsync();

        Assert.Equal(1, login.curGateID);
        Assert.Equal((3, morale + 2), (state.Map.curCengInd, state.Map.shiqi));
        Assert.Equal(1, state.Map.shopGoods[0].buyedNum);
        // The two purchases take 40 and 150 gold, which leaves 110.
        Assert.Equal(300 - 40 - 150, state.Detail.basicInfo.money);
        Assert.Equal(2, state.Races.raceInfos[2]);
        // One of the three starting boxes is used, and the item drawn from it is still waiting for
        // a decision. That half-finished step has to survive as well.
        Assert.Equal((2, drawn.equipID), (state.Equipment.boxNum, state.Equipment.curChouEquip.equipID));
        Assert.Equal(3, state.Tasks.taskInfos[7].targetNum);
    }

    [Fact]
    public async Task A_second_process_on_the_same_database_refuses_to_start_and_a_killed_one_leaves_it_free()
    {
        using (var first = ServerProcess.Start(DatabasePath))
        {
            // The start fails with an exception that carries the reason the process gave, so the
            // test can tell a database in use from any other failure.
            var refused = Assert.Throws<InvalidOperationException>(() => ServerProcess.Start(DatabasePath));
            Assert.Contains("cannot start: the database " + DatabasePath + " is in use by another server", refused.Message);
            // The kill gives the first server no chance to clean up, so the restart below succeeds
            // only if its hold on the database ends with the process.
            first.Kill();
        }

        using var restarted = ServerProcess.Start(DatabasePath);
        await using var client = await TestClient.ConnectAsync(restarted.Endpoint);
        Assert.Equal(0, (await client.LoginAsync()).result);
    }

    [Fact]
    public async Task Ctrl_c_closes_the_sessions_and_the_database_and_exits_cleanly()
    {
        using var server = ServerProcess.Start(DatabasePath);
        await using var client = await TestClient.ConnectAsync(server.Endpoint);
        await client.LoginAsync();

        Assert.Equal(0, server.Interrupt());

        Assert.True(await client.ClosedByServerAsync());
        Assert.Contains("stopped", server.Output);
        // SQLite keeps recent changes in the -wal file until a checkpoint moves them into the
        // database. A missing file and an empty one both pass, since neither has changes left in
        // it.
        Assert.False(File.Exists(DatabasePath + "-wal") && new FileInfo(DatabasePath + "-wal").Length > 0, "the journal was not checkpointed");
    }

    public void Dispose()
    {
        try
        {
            // Runs after the test's own using blocks have ended its server processes. A file that
            // is still held must not fail a test that has passed, so an IOException is ignored.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }
}
