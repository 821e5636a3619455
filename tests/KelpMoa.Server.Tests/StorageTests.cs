/*
 * Checks SqliteGameStore against a real database file: migration, role round trips, overlapping
 * saves, a state held as text, and refusal of a higher schema version. xUnit creates a new
 * instance of the class for each test, so each gets its own path and Dispose removes its files
 * afterwards. The tests of persistence close one store and open a second on the same path, so what
 * they assert at the end was read from disk.
 */
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "kelpmoa-store-" + Guid.NewGuid().ToString("N") + ".db");

    [Fact]
    public async Task A_new_file_is_migrated_and_a_role_round_trips_through_it()
    {
        using (var store = new SqliteGameStore(_path))
        {
            Assert.Equal(SchemaMigrations.LatestVersion, store.SchemaVersion);
            // The quote and the SQL in the name would break or alter a statement built by pasting
            // text; the name comes back unchanged only if the store passes it as data.
            var created = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, NickName = "a'; DROP TABLE roles; --", Gold = 5 });
            // Set after the account exists, so the run can reach the file only through the save
            // that follows.
            created.Run = new RunState { GateId = 1, LayerIds = [101, 102] };
            await store.SaveRoleAsync(created);
        }

        using var reopened = new SqliteGameStore(_path);
        uint roleId = (await reopened.FindRoleByAccountAsync("key"))!.Value;
        var role = (await reopened.LoadRoleAsync(roleId))!;
        Assert.Equal(("a'; DROP TABLE roles; --", 5, 102), (role.NickName, role.Gold, role.Run!.LayerIds[1]));
        Assert.Null(await reopened.FindRoleByAccountAsync("other"));
    }

    [Fact]
    public async Task Saves_of_one_role_sent_together_all_complete_and_the_last_state_and_progress_are_kept()
    {
        using (var store = new SqliteGameStore(_path))
        {
            var role = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, NickName = "n" });
            // The saves are started without being awaited and share one mutable role, so the loop
            // may change it while earlier saves are still pending. Gold ends at 20 and the layer
            // at 4.
            var saves = new List<Task>();
            for (int gold = 1; gold <= 20; gold++)
            {
                role.Gold = gold;
                role.Progress.Layer = gold <= 10 ? 3 : 4; // the ranking columns change once, mid-way
                saves.Add(store.SaveRoleAsync(role));
            }

            await Task.WhenAll(saves);
            role.Gold = 99; // the progress as written last: only the state is written
            await store.SaveRoleAsync(role);
            Assert.Equal(4, (await store.ReadRankingAsync(role.RoleId, 10)).Leaders.Single().Layer);
        }

        using var reopened = new SqliteGameStore(_path);
        uint roleId = (await reopened.FindRoleByAccountAsync("key"))!.Value;
        // Gold 99 comes from the lone last save, layer 4 from the batch before it.
        Assert.Equal((99, 4), ((await reopened.LoadRoleAsync(roleId))!.Gold, (await reopened.ReadRankingAsync(roleId, 10)).Leaders.Single().Layer));
    }

    [Fact]
    public async Task A_role_an_earlier_server_stored_as_text_still_loads()
    {
        uint roleId;
        using (var store = new SqliteGameStore(_path))
        {
            roleId = (await store.CreateAccountAsync("key", id => new RoleState { RoleId = id })).RoleId;
        }

        // Disposed connections stay open in the pool; clearing it lets the raw connection start on
        // a file nothing else holds.
        SqliteConnection.ClearAllPools();
        using (var connection = new SqliteConnection("Data Source=" + _path))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Needs no WHERE, as the file holds a single role. The parameter is a C# string, so
            // the state is bound as text.
            command.CommandText = "UPDATE roles SET state = $text";
            command.Parameters.AddWithValue("$text", "{\"RoleId\":" + roleId + ",\"Gold\":7}");
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
        using var reopened = new SqliteGameStore(_path);
        Assert.Equal(7, (await reopened.LoadRoleAsync(roleId))!.Gold);
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused_rather_than_misread()
    {
        using (var connection = new SqliteConnection("Data Source=" + _path))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // SQLite keeps user_version in the file for the application's use. It takes no bound
            // parameter, hence the concatenation; one above LatestVersion is the smallest value
            // that counts as newer.
            command.CommandText = "PRAGMA user_version = " + (SchemaMigrations.LatestVersion + 1);
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
        var error = Assert.Throws<InvalidOperationException>(() => new SqliteGameStore(_path));
        Assert.Contains("newer than this server", error.Message);
    }

    public void Dispose()
    {
        // Must come before the deletes: a pooled connection keeps the file open, and Windows
        // refuses to delete an open file. File.Delete ignores a missing file, so side files a test
        // never produced do no harm.
        SqliteConnection.ClearAllPools();
        foreach (string file in new[] { _path, _path + "-wal", _path + "-shm", _path + ".lock" })
        {
            File.Delete(file);
        }
    }
}
