/*
 * Checks that SqliteGameStore still reads a role whose state column holds plain JSON text. A store
 * creates the role, a raw connection overwrites its state, and a second store on the same
 * temporary file loads it. The connection pools are cleared between the steps so that each one
 * starts on a file no idle connection holds.
 */
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Tests.Storage;

/// <summary>What only the SQLite file has; the rest of the store's promises are in <see cref="StoreContract"/>.</summary>
public sealed class SqliteStorageTests : IDisposable
{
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
            command.CommandText = "UPDATE roles SET state = $text";
            // Binding a string makes SQLite keep the value as TEXT instead of a blob.
            command.Parameters.AddWithValue("$text", "{\"RoleId\":" + roleId + ",\"Gold\":7}");
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
        using var reopened = new SqliteGameStore(_path);
        Assert.Equal(7, (await reopened.LoadRoleAsync(roleId))!.Gold);
    }

    public void Dispose()
    {
        // Idle pooled connections keep the file open, and Windows refuses to delete an open file.
        SqliteConnection.ClearAllPools();
        foreach (string file in new[] { _path, _path + "-wal", _path + "-shm", _path + ".lock" })
        {
            File.Delete(file);
        }
    }
}
