/*
 * Runs two PostgreSQL stores, or two whole test servers, on one database to check that a role has
 * one holder at a time. The store tests let one node claim a role from the other, then check that
 * the loser's saves fail and that an outdated notice of a loss is ignored. The server tests reach
 * the same rules through client logins and check sessions, gold and the limits on new accounts.
 * Both nodes live in one process but have only the database in common, so whatever one learns of
 * the other goes through it.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Storage;

/// <summary>Two servers on one PostgreSQL database: a role is live on one of them at a time.</summary>
public sealed class TwoNodeTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit builds an instance per test, and shared by both nodes
    /// within it.
    /// </summary>
    private readonly TestPostgres _database = new();

    [PostgresFact]
    public async Task A_store_that_lost_the_role_hears_of_it_and_can_save_nothing_more()
    {
        using var nodeA = new PostgresGameStore(_database.ConnectionString);
        using var nodeB = new PostgresGameStore(_database.ConnectionString);
        // The handler completes this from the store's side; running continuations asynchronously
        // keeps the rest of the test off the thread that delivers the notice.
        var heard = new TaskCompletionSource<uint>(TaskCreationOptions.RunContinuationsAsynchronously);
        nodeA.OnRoleTakenElsewhere(heard.SetResult);
        var onA = await nodeA.CreateAccountAsync("key", id => new RoleState { RoleId = id });
        onA.Gold = 10;
        await nodeA.SaveRoleAsync(onA);

        var onB = (await nodeB.ClaimRoleAsync(onA.RoleId))!;
        // The claim itself must hand over what node A last committed, so B can go on without a
        // separate load.
        Assert.Equal(10, onB.Gold);
        Assert.Equal(onA.RoleId, await heard.Task.WaitAsync(TimeSpan.FromSeconds(1)));

        // Node A still has its old object in memory. Its save must be refused, or 99 would replace
        // what B goes on to write.
        onA.Gold = 99;
        var stale = await Assert.ThrowsAsync<InvalidOperationException>(() => nodeA.SaveRoleAsync(onA));
        Assert.Contains("held by another server", stale.Message);
        onB.Gold = 20;
        await nodeB.SaveRoleAsync(onB);
        // Loading is not tied to holding the role: A may still read it and sees B's 20.
        Assert.Equal(20, (await nodeA.LoadRoleAsync(onA.RoleId))!.Gold);
    }

    [PostgresFact]
    public async Task Saves_sent_together_store_every_role_still_held_and_fail_only_the_one_taken()
    {
        using var nodeA = new PostgresGameStore(_database.ConnectionString);
        using var nodeB = new PostgresGameStore(_database.ConnectionString);
        var roles = new List<RoleState>();
        for (int i = 0; i < 6; i++)
        {
            roles.Add(await nodeA.CreateAccountAsync("key" + i, id => new RoleState { RoleId = id }));
        }

        foreach (var role in roles)
        {
            // Gives each role a first save, so that a later one that changes only the gold can be
            // a state-only write.
            await nodeA.SaveRoleAsync(role);
        }

        // Index 2 is even, so the taken role is not renamed below and its refused save is one that
        // changes only the gold.
        var taken = roles[2];
        await nodeB.ClaimRoleAsync(taken.RoleId);
        for (int i = 0; i < roles.Count; i++)
        {
            roles[i].Gold = 100 + i;
            if (i % 2 == 1)
            {
                roles[i].NickName = "renamed" + i; // a ranking column: full writes beside state-only ones
            }
        }

        // ToList starts all six saves before the first is awaited. Left lazy, the query would
        // start each save only when the loop reached it, and they would not be sent together.
        var saves = roles.Select(role => (Role: role, Save: nodeA.SaveRoleAsync(role))).ToList();
        foreach (var (role, save) in saves)
        {
            if (role == taken)
            {
                await Assert.ThrowsAsync<InvalidOperationException>(() => save);
            }
            else
            {
                await save;
                // Read through the other node, so the value must have reached the database.
                Assert.Equal(role.Gold, (await nodeB.LoadRoleAsync(role.RoleId))!.Gold);
            }
        }

        // The role had 0 gold when it was taken; the refused save carried 102.
        Assert.Equal(0, (await nodeB.LoadRoleAsync(taken.RoleId))!.Gold);
    }

    [PostgresFact]
    public async Task A_store_that_took_a_role_back_ignores_the_notice_of_the_older_take_over()
    {
        using var nodeA = new PostgresGameStore(_database.ConnectionString);
        using var nodeB = new PostgresGameStore(_database.ConnectionString);
        int heard = 0;
        nodeA.OnRoleTakenElsewhere(_ => Interlocked.Increment(ref heard));
        var role = await nodeA.CreateAccountAsync("key", id => new RoleState { RoleId = id });
        await nodeB.ClaimRoleAsync(role.RoleId);
        var back = (await nodeA.ClaimRoleAsync(role.RoleId))!;
        // The notice of B's real claim may or may not have arrived by now, so the count is noted
        // as it stands instead of being expected to be 1.
        int heardBefore = heard;

        // The notice of B's take-over (fence 2) once more, as if it had arrived after A took the role back (fence 3).
        using (var connection = new Npgsql.NpgsqlConnection(_database.ConnectionString))
        {
            connection.Open();
            using var notify = new Npgsql.NpgsqlCommand("SELECT pg_notify(@channel, @payload)", connection);
            notify.Parameters.AddWithValue("channel", RoleTakenNotices.Channel);
            notify.Parameters.AddWithValue("payload", RoleTakenNotices.Payload(nodeA.NodeId, role.RoleId, 2));
            notify.ExecuteNonQuery();
        }

        // That nothing happens cannot be awaited, so the notice gets 300 ms to arrive before the
        // count is compared.
        await Task.Delay(300);
        Assert.Equal(heardBefore, heard);
        back.Gold = 30;
        // This save succeeds only if A still counts as the holder, so the old notice has not made
        // it give the role up.
        await nodeA.SaveRoleAsync(back);
        Assert.Equal(30, (await nodeB.LoadRoleAsync(role.RoleId))!.Gold);
    }

    [PostgresFact]
    public async Task A_login_on_the_second_node_ends_the_first_session_and_carries_its_last_acknowledged_state()
    {
        await using var nodeA = TestServer.Start(s => s with { PostgresConnection = _database.ConnectionString });
        await using var nodeB = TestServer.Start(s => s with { PostgresConnection = _database.ConnectionString });
        var (first, _) = await nodeA.NewPlayerAsync();
        await using var _first = first;
        await first.SendAsync(new C2S_Request_Liveup_Race { raceID = 3 });
        await first.IdsAsync(3);

        await using var second = await nodeB.ConnectAsync();
        // Node B must accept the login although the role is still live on A; the older session is
        // the one that yields.
        Assert.Equal(0, (await second.LoginAsync(first.Account)).result);
        Assert.True(await first.ClosedByServerAsync().WaitAsync(TimeSpan.FromSeconds(1)));
        var state = await second.EnterGameAsync();
        // A new role starts with race 3 at 1 and 300 gold. One training costs 150, so the second
        // node must show 2 and 150.
        Assert.Equal((2, 150), (state.Races.raceInfos[3], state.Detail.basicInfo.money));
        Assert.Contains("the role logged in on another server", nodeA.LogText);
    }

    [PostgresFact]
    public async Task Trainings_sent_on_both_nodes_at_once_are_paid_for_each_time()
    {
        await using var nodeA = TestServer.Start(s => s with { PostgresConnection = _database.ConnectionString });
        await using var nodeB = TestServer.Start(s => s with { PostgresConnection = _database.ConnectionString });
        // Which login wins varies, so the race is run five times, each with a new account that
        // starts from 300 gold.
        for (int round = 0; round < 5; round++)
        {
            var (owner, _) = await nodeA.NewPlayerAsync();
            string account = owner.Account;
            // Closes the first session, so that the two logins below compete only with each other.
            await owner.DisposeAsync();

            // The same role logs in on both nodes at once and asks for the same training on each.
            var answers = await Task.WhenAll(TrainAsync(nodeA, account), TrainAsync(nodeB, account));
            int paid = answers.Count(trained => trained);

            await using var check = await nodeA.ConnectAsync();
            Assert.Equal(0, (await check.LoginAsync(account)).result);
            var state = await check.EnterGameAsync();
            // Ties what was stored to what was answered: no paid training gives 1 and 300, one
            // gives 2 and 150.
            Assert.Equal((1 + paid, 300 - 150 * paid), (state.Races.raceInfos[3], state.Detail.basicInfo.money));
            // Two paid trainings would give 3 and 0, which the check above accepts, so this one is
            // needed to rule them out.
            Assert.True(paid <= 1, "one role's 300 gold paid for " + paid + " trainings of 150");
        }
    }

    [PostgresFact]
    public async Task New_accounts_made_on_both_nodes_at_once_are_held_to_one_limit()
    {
        // Each pass sets one limit to 3 and the other to 600, far above the eight tries, so each
        // limit is proved alone.
        foreach (var (perAddress, perMinute) in new[] { (3, 600), (600, 3) })
        {
            // A database of its own for each pass, because accounts counted in the first would use
            // up the limit of the second.
            using var database = new TestPostgres();
            ServerSettings Limited(ServerSettings s) =>
                s with { PostgresConnection = database.ConnectionString, MaxNewAccountsPerAddress = perAddress, MaxNewAccountsPerMinute = perMinute };
            await using var nodeA = TestServer.Start(Limited);
            await using var nodeB = TestServer.Start(Limited);

            // Four tries go to each node. Counted per node, 3 could pass on each, 6 in all;
            // counted in the database, 3 pass and 5 are refused.
            var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => NewAccountAsync(i % 2 == 0 ? nodeA : nodeB)));
            Assert.Equal(3, answers.Count(code => code == 0));
            Assert.Equal(5, answers.Count(code => code == (int)eLogin_Error_Info.E_Login_Gateway_Full));
            // Both nodes refused, yet the refusal was logged once for the address and window.
            Assert.Single((nodeA.LogText + nodeB.LogText).Split('\n'), line => line.Contains("refusing new accounts"));
        }
    }

    /// <summary>
    /// Logs in without naming an account, which makes a new one, and returns the result code, where
    /// 0 is success.
    /// </summary>
    private static async Task<int> NewAccountAsync(TestServer node)
    {
        await using var client = await node.ConnectAsync();
        return (await client.LoginAsync()).result;
    }

    /// <summary>True when the training was answered as done; false when refused or when the session ended first.</summary>
    private static async Task<bool> TrainAsync(TestServer node, string account)
    {
        await using var client = await node.ConnectAsync();
        if ((await client.LoginAsync(account)).result != 0)
        {
            return false;
        }

        // The empty answer serves twice: its msgID picks the matching frame, and the frame's body
        // is then read into it.
        var answer = new S2C_Response_Liveup_Race();
        try
        {
            await client.SendAsync(new C2S_Request_Liveup_Race { raceID = 3 });
            // Other frames may come before the answer and are skipped. The loop has no other end
            // than the answer or an exception from a closed session.
            while (true)
            {
                var frame = await client.NextAsync();
                if (frame.msgID == answer.msgID)
                {
                    answer.Usn(frame.msgBody);
                    return answer.result == 0;
                }
            }
        }
        catch (Exception e) when (e is IOException or Xunit.Sdk.XunitException)
        {
            // The other node's login ended this session first.
            return false;
        }
    }

    /// <summary>
    /// Runs after the tests' own using declarations have closed both nodes, so none of them is
    /// still working on the database.
    /// </summary>
    public void Dispose() => _database.Dispose();
}
