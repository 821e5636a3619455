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
            var created = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, NickName = "a'; DROP TABLE roles; --", Gold = 5 });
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
    public void A_database_from_a_newer_server_is_refused_rather_than_misread()
    {
        using (var connection = new SqliteConnection("Data Source=" + _path))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = " + (SchemaMigrations.LatestVersion + 1);
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
        var error = Assert.Throws<InvalidOperationException>(() => new SqliteGameStore(_path));
        Assert.Contains("newer than this server", error.Message);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (string file in new[] { _path, _path + "-wal", _path + "-shm", _path + ".lock" })
        {
            File.Delete(file);
        }
    }
}
