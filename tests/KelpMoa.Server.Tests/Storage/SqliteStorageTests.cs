/*
 * Exercises the SQLite store on a real temporary file: loading a role whose state is JSON text,
 * the role_saves table that holds saves until they are folded into the roles table, and what that
 * log answers while a commit is open. The tests write through SqliteGameStore or SaveLog, then
 * look at the same file by another route, such as a raw connection, SupportReader, a backup copy
 * or a reopened store. Connection pools are cleared before the file is edited behind the store and
 * before it is deleted, so that no idle connection still holds it.
 */
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests.Storage;

/// <summary>What only the SQLite file has; the rest of the store's promises are in <see cref="StoreContract"/>.</summary>
public sealed class SqliteStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case a file of its
    /// own and cases cannot see each other's rows.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "kelpmoa-store-" + Guid.NewGuid().ToString("N") + ".db");

    [Fact]
    public async Task A_role_an_earlier_server_stored_as_text_still_loads()
    {
        uint roleId;
        using (var store = new SqliteGameStore(_path))
        {
            roleId = (await store.CreateAccountAsync("key", id => new RoleState { RoleId = id })).RoleId;
        }

        SqliteConnection.ClearAllPools();
        using (var connection = new SqliteConnection("Data Source=" + _path))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Without a WHERE clause this touches the only role there is. The string parameter is
            // bound as TEXT, and the JSON names just two properties, so loading must also cope
            // with the absent ones.
            command.CommandText = "UPDATE roles SET state = $text";
            command.Parameters.AddWithValue("$text", "{\"RoleId\":" + roleId + ",\"Gold\":7}");
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
        using var reopened = new SqliteGameStore(_path);
        Assert.Equal(7, (await reopened.LoadRoleAsync(roleId))!.Gold);
    }

    [Fact]
    public async Task Saves_kept_in_a_small_log_read_back_as_last_saved_everywhere_and_the_log_stays_bounded()
    {
        // Small enough that 200 saves overflow the log many times over, so folding runs throughout
        // the loop.
        const int keptRows = 4;
        // The fixed seed repeats the same sequence of roles and climbs on each run.
        var random = new Random(5);
        var roles = new List<RoleState>();
        string copy = _path + ".copy";
        using (var store = new SqliteGameStore(_path, journal: new JournalLimits { SaveLogRows = keptRows }))
        {
            for (int i = 0; i < 5; i++)
            {
                roles.Add(await store.CreateAccountAsync("key" + i, id => new RoleState { RoleId = id, NickName = "r" + i }));
            }

            // Until saves are left in the log, for the readers below.
            for (int save = 1; save <= 200 || LoggedSaves() == 0; save++)
            {
                // Some roles save far more often than others, and now and then one climbs the ranking.
                var role = roles[Math.Min(random.Next(roles.Count), random.Next(roles.Count))];
                // The save number doubles as the gold, so a stale read shows up as a smaller
                // number.
                role.Gold = save;
                role.Progress.Layer += random.Next(8) == 0 ? 1 : 0;
                // Gate becomes 1 on a role's first save while Layer may still be 0, which is why
                // the ranking check below expects only roles with a Layer above 0.
                role.Progress.Gate = 1;
                await store.SaveRoleAsync(role);
                if (save % 7 == 0)
                {
                    var read = roles[random.Next(roles.Count)];
                    // The newest state may be in the log or already in the roles row; the load has
                    // to return it in both cases.
                    Assert.Equal(read.Gold, (await store.LoadRoleAsync(read.RoleId))!.Gold);
                }

                Assert.InRange(LoggedSaves(), 0, keptRows + 1);
            }

            // The support commands read beside the running store, and a copy stands for the file of a killed server.
            await using (var support = await SupportReader.OpenSqliteAsync(_path))
            {
                foreach (var role in roles)
                {
                    Assert.Equal(role.Gold, (await support.ReadRoleAsync(role.RoleId))!.Gold);
                }
            }

            SqliteBackup.Copy(_path, copy);
            var leaders = (await store.ReadRankingAsync(roles[0].RoleId, 10)).Leaders;
            // Both sides are sorted by layer, so this compares which layers are ranked and leaves
            // the order among ties open. The limit of 10 has room for all five roles.
            Assert.Equal(roles.Where(r => r.Progress.Layer > 0).OrderByDescending(r => r.Progress.Layer).Select(r => r.Progress.Layer).ToList(),
                leaders.Select(entry => entry.Layer).OrderByDescending(layer => layer).ToList());
        }

        // The loop ends only with rows in the log, so reaching zero here shows that closing the
        // store emptied it.
        Assert.Equal(0, LoggedSaves());
        try
        {
            foreach (string path in new[] { _path, copy })
            {
                using var reopened = new SqliteGameStore(path);
                Assert.Equal(roles.Select(r => r.Gold), roles.Select(r => reopened.LoadRoleAsync(r.RoleId).Result!.Gold));
            }
        }
        finally
        {
            // Dispose deletes only names built from _path without the copy suffix, so the copy is
            // removed here, even when an assertion fails.
            SqliteConnection.ClearAllPools();
            File.Delete(copy);
            File.Delete(copy + ".lock");
        }
    }

    /// <summary>
    /// With keptRows at 0 a logged save is due for folding at once. Role 7 is logged and committed,
    /// then folded in a second transaction. If that commits, the log has 0 rows and nothing waits;
    /// if it is disposed without a commit, the rollback brings the row back, so the count is 1 and
    /// role 7 still waits.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_role_folded_in_an_open_commit_is_read_from_the_log_until_that_commit_ends(bool commits)
    {
        using var writer = new SqliteConnection("Data Source=" + _path);
        writer.Open();
        SchemaMigrations.Apply(writer);
        using var log = new SaveLog(writer, keptRows: 0);
        using (var transaction = writer.BeginTransaction())
        {
            using var row = RoleRow.Of(new RoleState { RoleId = 7, Gold = 3 }, savedAt: 1);
            log.Append(row);
            transaction.Commit();
        }

        // Called once the transaction is over, because the log has to be told whether its rows
        // were kept or rolled back.
        log.Finished(committed: true);
        using (var transaction = writer.BeginTransaction())
        {
            log.FoldDue();
            // A reader still sees the roles row from before this commit: a login now must wait for it.
            Assert.True(log.MayBeWaiting(7));
            if (commits) transaction.Commit();
        }

        log.Finished(commits);
        Assert.Equal(!commits, log.MayBeWaiting(7));
        Assert.Equal(commits ? 0 : 1, LoggedSaves());
    }

    /// <summary>
    /// Counts through a separate read-only connection, so only committed rows are seen, and without
    /// pooling, so no handle on the file outlives the call.
    /// </summary>
    private long LoggedSaves()
    {
        using var connection = new SqliteConnection("Data Source=" + _path + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM role_saves";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Pools are cleared first because an open handle can make the delete fail. File.Delete ignores
    /// a missing file, so side files that were not created need no check.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (string file in new[] { _path, _path + "-wal", _path + "-shm", _path + ".lock" })
        {
            File.Delete(file);
        }
    }
}
