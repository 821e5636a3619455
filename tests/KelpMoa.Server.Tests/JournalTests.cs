/*
 * Drives a SqliteGameStore with four parallel writers for three seconds while sampling the size of
 * its write-ahead log, then stops and waits for the log to shrink to nothing. A final load checks
 * that the last save outlived the truncation. Each test instance works in a folder of its own,
 * deleted by Dispose.
 */
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests;

/// <summary>The SQLite journal stays bounded under steady writes and is truncated once the writes stop.</summary>
public sealed class JournalTests : IDisposable
{
    /// <summary>
    /// Small sizes and short times let both the hard limit and the idle check take effect within
    /// seconds.
    /// </summary>
    private static readonly JournalLimits _smallLimits = new()
    {
        KeptBytes = 256 * 1024,
        HardBytes = 1024 * 1024,
        IdleCheckInterval = TimeSpan.FromMilliseconds(50),
        IdleAfter = TimeSpan.FromMilliseconds(300),
    };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelpmoa-journal-" + Guid.NewGuid().ToString("N"));

    public JournalTests() => Directory.CreateDirectory(_folder);

    private string DatabasePath => Path.Combine(_folder, "game.db");

    /// <summary>
    /// A missing log counts as empty, so truncating the file and removing it both read as 0.
    /// </summary>
    private long JournalBytes => File.Exists(DatabasePath + "-wal") ? new FileInfo(DatabasePath + "-wal").Length : 0;

    [Fact]
    public async Task Steady_writes_by_a_few_roles_keep_the_journal_bounded_and_an_idle_database_truncates_it()
    {
        using var store = new SqliteGameStore(DatabasePath, journal: _smallLimits);
        var roles = new List<RoleState>();
        for (int i = 0; i < 4; i++)
        {
            // The long name makes each role bulky: 1000 saves of 6000 characters come to about 6
            // MB, several times the 1 MiB hard limit.
            roles.Add(await store.CreateAccountAsync("key" + i, id => new RoleState { RoleId = id, NickName = new string('n', 6000) }));
        }

        using var writing = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        long largest = 0;
        int saves = 0;
        var writers = roles.Select(role => Task.Run(async () =>
        {
            while (!writing.IsCancellationRequested)
            {
                role.Gold++;
                await store.SaveRoleAsync(role);
                // The four writers share this counter, so a plain increment could lose counts.
                Interlocked.Increment(ref saves);
            }
        })).ToList();
        while (!writers.All(w => w.IsCompleted))
        {
            largest = Math.Max(largest, JournalBytes);
            await Task.Delay(5);
        }

        await Task.WhenAll(writers);
        Assert.True(saves > 1000, saves + " saves");
        Assert.True(largest < 2 * _smallLimits.HardBytes, "the journal reached " + largest + " bytes");

        using var idle = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        // Ends when the log is empty or after five seconds; the assertion below tells the two
        // apart.
        while (JournalBytes > 0 && !idle.IsCancellationRequested)
        {
            await Task.Delay(20);
        }

        Assert.Equal(0, JournalBytes);
        Assert.Equal(roles[0].Gold, (await store.LoadRoleAsync(roles[0].RoleId))!.Gold);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
