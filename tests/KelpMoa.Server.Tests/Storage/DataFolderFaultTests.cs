/*
 * Breaks the storage under SqliteGameStore in different ways and checks which fault is reported.
 * Some tests open the store directly and expect a DataFolderException with the right fault and a
 * message that names the cause or the path. Others run a whole server and expect the client to
 * receive a storage notice before the connection closes. Full and read-only disks are made with
 * small scratch mounts, and those tests return early where mounting is not possible. Damage is
 * written straight into the database file, after the connections to it have been let go.
 */
using System.Buffers.Binary;
using KelpMoa.Protocol;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests.Storage;

/// <summary>
/// A database that cannot be used stops the server with the cause and its remedy, never a bare stack trace,
/// and the file is left exactly as it was.
/// </summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelpmoa-faults-").FullName;

    private string Database => Path.Combine(_folder, "game.db");

    public void Dispose()
    {
        // Pooled connections can hold the database file open after a store is disposed, which can
        // stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("garbled header")]
    [InlineData("cut short")]
    public async Task A_damaged_database_is_reported_as_damaged_and_left_untouched(string damage)
    {
        // Opening the store once creates a valid database, so the damage done later is the only
        // thing wrong with it.
        new SqliteGameStore(Database).Dispose();
        using (var connection = new SqliteConnection("Data Source=" + Database))
        {
            // Pages enough that cutting the file in half loses some of them.
            connection.Open();
            using var fill = connection.CreateCommand();
            // Sixty rows of 3,000 bytes add about 180,000 bytes to the file.
            fill.CommandText = "CREATE TABLE filler (x BLOB); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 60) INSERT INTO filler SELECT randomblob(3000) FROM n;";
            fill.ExecuteNonQuery();
            using var checkpoint = connection.CreateCommand();
            // The new pages may still sit in the write-ahead log. The checkpoint moves them into
            // the main file and empties the log, so damaging the main file really hits the data.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(Database);
        // One case keeps only the first half of the file. The other overwrites the first 100
        // bytes, which is the whole SQLite file header.
        if (damage == "cut short") bytes = bytes[..(bytes.Length / 2)];
        else Array.Fill(bytes, (byte)0x5A, 0, 100);
        File.WriteAllBytes(Database, bytes);

        // Disposing the result matters only if the constructor unexpectedly succeeds: the store is
        // then released before the assertion fails.
        var refused = Assert.ThrowsAny<DataFolderException>(() => new SqliteGameStore(Database, verify: true).Dispose());

        Assert.Equal(DataFolderFault.Damaged, refused.Fault);
        Assert.Contains(Database, refused.Message);
        // The comparison is with the damaged bytes written above, so even an attempted repair
        // would fail the test.
        Assert.Equal(bytes, File.ReadAllBytes(Database));
    }

    [Fact]
    public void A_file_where_the_folder_should_be_names_the_folder()
    {
        // A plain file takes the name that the database path needs as a folder, so the folder
        // cannot be created or opened.
        File.WriteAllText(Path.Combine(_folder, "server"), "not a folder");

        var refused = Assert.ThrowsAny<DataFolderException>(() => new SqliteGameStore(Path.Combine(_folder, "server", "game.db")).Dispose());

        Assert.Equal(DataFolderFault.Unusable, refused.Fault);
        Assert.Contains(Path.Combine(_folder, "server"), refused.Message);
    }

    [Fact]
    public void A_read_only_file_system_is_told_apart_from_a_lock_held_elsewhere()
    {
        using var mount = ScratchMount.TryMount("size=4m");
        if (mount is null) return; // mounting needs privileges this machine does not give
        string database = Path.Combine(mount.Path, "game.db");
        // The database has to exist before the remount, because nothing can be created once the
        // mount is read-only.
        new SqliteGameStore(database).Dispose();

        // The lock is released at the end of this block, so the later failure can come only from
        // the read-only mount and not from a lock still held.
        using (var held = DatabaseLock.Acquire(database))
        {
            var inUse = Assert.ThrowsAny<DataFolderException>(() => new SqliteGameStore(database).Dispose());
            Assert.Equal(DataFolderFault.InUse, inUse.Fault);
        }

        mount.Remount("ro");
        var readOnly = Assert.ThrowsAny<DataFolderException>(() => new SqliteGameStore(database).Dispose());
        Assert.Equal(DataFolderFault.ReadOnly, readOnly.Fault);
        Assert.DoesNotContain("in use", readOnly.Message);
    }

    [Fact]
    public void A_full_disk_at_the_first_start_says_the_disk_is_full()
    {
        using var mount = ScratchMount.TryMount("size=64k");
        if (mount is null) return; // mounting needs privileges this machine does not give
        // The space is used up before the store is first opened, so the failure comes while the
        // database is being created.
        mount.FillUp();

        var refused = Assert.ThrowsAny<DataFolderException>(() => new SqliteGameStore(Path.Combine(mount.Path, "game.db")).Dispose());

        Assert.Equal(DataFolderFault.Full, refused.Fault);
        Assert.Contains("full", refused.Message);
    }

    [Fact]
    public async Task A_full_disk_in_play_tells_the_client_why_and_keeps_what_was_acknowledged()
    {
        using var mount = ScratchMount.TryMount("size=8m");
        if (mount is null) return; // mounting needs privileges this machine does not give
        await using var server = TestServer.Start(s => s with { DatabasePath = Path.Combine(mount.Path, "game.db") });
        var (client, _) = await server.NewPlayerAsync();
        string account = client.Account;
        // This has to follow the player's creation, so that the role is already stored when space
        // runs out. The returned object holds the space until it is disposed.
        var full = mount.FillUpUnderJournal(Path.Combine(mount.Path, "game.db"));

        await client.SendAsync(new C2S_Request_Liveup_Race { raceID = 3 });

        // The notice must arrive before the close, otherwise the client would see only a lost
        // connection.
        Assert.Equal(S2C_Server_Notice.StorageFault, (await client.NextAsync<S2C_Server_Notice>()).noticeType);
        Assert.True(await client.ClosedByServerAsync());
        await client.DisposeAsync();
        Assert.Contains("storage fault while handling " + MsgIDDefines.C2S_REQUEST_LIVEUP_RACE_ID, server.LogText);

        // Space again: the role is as last acknowledged, the unacknowledged training not in it.
        full.Dispose();
        // The connection goes to the same running server, so the fault ended one session and not
        // the server. Race 3 is still at 1, which shows that the failed training was not kept.
        await using var again = await server.ConnectAsync();
        Assert.Equal(0, (await again.LoginAsync(account)).result);
        Assert.Equal(1, (await again.EnterGameAsync()).Races.raceInfos[3]);
    }

    [Fact]
    public async Task A_damaged_page_met_at_login_tells_the_client_why_instead_of_a_bare_close()
    {
        string account;
        // The first server is shut down at the end of this block, before its file is read and
        // damaged.
        await using (var first = TestServer.Start(s => s with { DatabasePath = Database }))
        {
            var (client, _) = await first.NewPlayerAsync();
            account = client.Account;
            await client.DisposeAsync();
        }
        SqliteConnection.ClearAllPools();
        // Every page but the first (the header and the schema) is garbage now; the header names the page size.
        var bytes = File.ReadAllBytes(Database);
        // The page size is a big-endian 16-bit number at offset 16. Since 65536 does not fit in 16
        // bits, the format stores it as 1. Bytes 10 00 in hex, for example, give 4096.
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16)) switch { 1 => 65536, var size => size };
        Array.Fill(bytes, (byte)0x5A, pageSize, bytes.Length - pageSize);
        File.WriteAllBytes(Database, bytes);

        // The server still starts, because the first page is intact. The damage shows only when
        // the login reads the pages behind it.
        await using var server = TestServer.Start(s => s with { DatabasePath = Database });
        await using var again = await server.ConnectAsync();
        // The request is sent by hand because the expected answer is a storage notice and not a
        // login reply.
        await again.SendAsync(TestClient.LoginRequest(account));

        Assert.Equal(S2C_Server_Notice.StorageFault, (await again.NextAsync<S2C_Server_Notice>()).noticeType);
        Assert.True(await again.ClosedByServerAsync());
        Assert.Contains("storage fault while handling " + MsgIDDefines.C2S_REQUEST_LOGIN_ID, server.LogText);
    }
}
