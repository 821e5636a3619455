/*
 * Runs the server as a separate process on a database in a temp folder, stops it with TERM
 * signals, then starts a second process on the same database to see what survived. One test stops
 * it while sixteen players spend gold; the other holds SQLite's write lock so that a commit cannot
 * finish. Both compare the gold read back after the restart with what the client had seen
 * confirmed. xUnit builds a new instance for each test case, so the constructor gives each its own
 * folder and Dispose removes it.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests.Operations;

/// <summary>The standalone program stopped by signals: it drains, says why, keeps what it acknowledged and ends in time.</summary>
public sealed class DrainTests : IDisposable
{
    private const int StartGold = 300;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelpmoa-drain-" + Guid.NewGuid().ToString("N"));

    public DrainTests() => Directory.CreateDirectory(_folder);

    private string DatabasePath => Path.Combine(_folder, "game.db");

    /// <summary>One player spending gold a coin at a time, each step confirmed by a barrier, until the server says goodbye.</summary>
    private sealed class Spender(TestClient client)
    {
        public TestClient Client { get; } = client;
        /// <summary>
        /// Gold only falls here, so LastSent is at most Acknowledged, and never more than one coin
        /// below it.
        /// </summary>
        public int Acknowledged { get; private set; } = StartGold;
        public int LastSent { get; private set; } = StartGold;
        public S2C_Server_Notice? Notice { get; private set; }

        /// <summary>
        /// The spend itself gets no answer, so the rank request sent behind it serves as the
        /// barrier: its reply shows that the spend was handled. If all 299 coins go before a notice
        /// comes, the loop ends with Notice still null, and the caller's check on the notice type
        /// fails.
        /// </summary>
        public async Task RunAsync()
        {
            for (int gold = StartGold - 1; gold > 0; gold--)
            {
                // Recorded before the send, because a spend that fails or meets the notice may
                // still have been stored.
                LastSent = gold;
                try
                {
                    await Client.SendAsync(new C2S_Update_Money_Num { money = gold }, new C2S_REQUEST_ROLE_RANK { nType = 1 });
                }
                catch (IOException)
                {
                    // Closed while pausing: the notice already waits in the receive buffer.
                }

                var frame = await Client.NextAsync();
                if (frame.msgID == MsgIDDefines.S2C_SERVER_NOTICE_ID)
                {
                    Notice = new S2C_Server_Notice();
                    Notice.Usn(frame.msgBody);
                    return;
                }

                Assert.Equal(MsgIDDefines.S2C_RESPONSE_ROLE_RANK_ID, frame.msgID);
                // Moves only on the rank answer. If the notice arrives in place of the answer for
                // 249, LastSent is 249 and Acknowledged 250, and after a restart either value is
                // right.
                Acknowledged = gold;
                // Paced, so the spending lasts well past the signal.
                await Task.Delay(2);
            }
        }
    }

    private static async Task<TestClient> InStageAsync(ServerProcess server)
    {
        var client = await TestClient.ConnectAsync(server.Endpoint);
        await client.LoginAsync();
        await client.EnterGameAsync();
        await StageOne.EnterAsync(client);
        return client;
    }

    [Fact]
    public async Task A_sigterm_under_load_tells_every_session_keeps_every_acknowledged_change_and_ends_in_time()
    {
        var spenders = new List<Spender>();
        // 16 new accounts from one address, more than a minute's default.
        using (var server = ServerProcess.Start(DatabasePath, "--drain-timeout", "5", "--max-new-accounts-per-address", "16"))
        {
            for (int i = 0; i < 16; i++)
            {
                spenders.Add(new Spender(await InStageAsync(server)));
            }

            // ToList starts every spender now. Left lazy, the Select would first run inside
            // WhenAll, after the signal, and there would be no load to drain.
            var spending = spenders.Select(s => s.RunAsync()).ToList();
            await Task.Delay(300);
            // Taken before the signal, so the measured time covers the whole drain. The limit
            // checked below equals the --drain-timeout of 5 seconds: the server has to finish by
            // itself, not be cut off by the bound.
            long stopping = TimeProvider.System.GetTimestamp();
            server.Signal("TERM");
            await Task.WhenAll(spending);

            Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(10)));
            var drained = TimeProvider.System.GetElapsedTime(stopping);
            Assert.True(drained < TimeSpan.FromSeconds(5), "drained in " + drained);
            Assert.All(spenders, s => Assert.Equal(S2C_Server_Notice.Maintenance, s.Notice?.noticeType));
            foreach (var spender in spenders)
            {
                Assert.True(await spender.Client.ClosedByServerAsync());
                await spender.Client.DisposeAsync();
            }
        }

        // Under 290 left means at least 11 confirmed spends for each player, so the signal really
        // fell into running work.
        Assert.All(spenders, s => Assert.True(s.Acknowledged < StartGold - 10, "spent only " + (StartGold - s.Acknowledged) + " before the signal"));
        using var restarted = ServerProcess.Start(DatabasePath);
        foreach (var spender in spenders)
        {
            await using var again = await TestClient.ConnectAsync(restarted.Endpoint);
            await again.LoginAsync(spender.Client.Account);
            int gold = (await again.EnterGameAsync()).Detail.basicInfo.money;
            Assert.InRange(gold, spender.LastSent, spender.Acknowledged);
        }
    }

    /// <summary>
    /// The first row sends two signals under a 60 second bound and wants an exit within 3 seconds,
    /// so only the second signal can explain it. The second row sends one signal and relies on the
    /// 1 second bound. A null exitCode accepts any code except zero.
    /// </summary>
    [Theory]
    [InlineData(2, 60, 3, null)]
    [InlineData(1, 1, 9, 1)]
    public async Task A_commit_stuck_on_the_disk_holds_the_exit_no_longer_than_a_second_signal_or_the_bound(
        int signals, int drainSeconds, int exitSeconds, int? exitCode)
    {
        string account;
        using (var server = ServerProcess.Start(DatabasePath, "--drain-timeout", drainSeconds.ToString()))
        {
            await using var client = await InStageAsync(server);
            account = client.Account;
            await client.SendAsync(new C2S_Update_Money_Num { money = 290 });
            // The barrier confirms 290 before the lock is taken, which makes 290 the value the
            // restarted server must show.
            await client.BarrierAsync();

            // Without pooling, disposing the connection really closes it and frees the lock. It is
            // declared inside the server's block, so it holds the lock until the exit has been
            // checked and lets go before the restart.
            using var holder = new SqliteConnection("Data Source=" + DatabasePath + ";Pooling=False");
            holder.Open();
            using (var hold = holder.CreateCommand())
            {
                // IMMEDIATE takes the write lock at once; a plain BEGIN would wait for the first
                // write and block nothing.
                hold.CommandText = "BEGIN IMMEDIATE";
                hold.ExecuteNonQuery();
            }

            // No barrier follows, since the commit behind this change cannot finish while the lock
            // is held. The pause gives the request time to reach the store.
            await client.SendAsync(new C2S_Update_Money_Num { money = 280 });
            await Task.Delay(300);
            server.Signal("TERM");
            // Null means still running: half a second after the first signal the server is waiting
            // for the stuck commit, also in the row whose bound is 1 second.
            Assert.Null(server.WaitForExit(TimeSpan.FromMilliseconds(500)));
            long stopping = TimeProvider.System.GetTimestamp();
            if (signals == 2)
            {
                server.Signal("TERM");
            }

            int? code = server.WaitForExit(TimeSpan.FromSeconds(exitSeconds));
            Assert.True(code is not null, "still running " + TimeProvider.System.GetElapsedTime(stopping) + " after the last signal");
            Assert.True(exitCode is null ? code != 0 : code == exitCode, "exit code " + code);
        }

        using var restarted = ServerProcess.Start(DatabasePath);
        await using var again = await TestClient.ConnectAsync(restarted.Endpoint);
        await again.LoginAsync(account);
        // The 280 was never confirmed and its commit was blocked until the process ended, so the
        // earlier value stands.
        Assert.Equal(290, (await again.EnterGameAsync()).Detail.basicInfo.money);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }
}
