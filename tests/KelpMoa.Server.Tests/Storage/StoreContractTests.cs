/*
 * Runs the shared store tests once on SQLite and once on PostgreSQL. Each class opens its engine's
 * store on a database of its own, passes it the fake clock, and alters that database over a raw
 * connection where a test needs a state the store would not write itself. SQLite uses a temporary
 * file, whose pooled connections must be cleared before it is reopened or deleted. PostgreSQL uses
 * a TestPostgres that is created on first use.
 */
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KelpMoa.Server.Tests.Storage;

public sealed class SqliteStoreContractTests : StoreContract
{
    /// <summary>
    /// xUnit makes an instance per test, so the new GUID gives each test its own file.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "kelpmoa-store-" + Guid.NewGuid().ToString("N") + ".db");

    protected override IGameStore Open() => new SqliteGameStore(_path, time: Time);

    protected override int SchemaVersionOf(IGameStore store) => ((SqliteGameStore)store).SchemaVersion;

    protected override int LatestSchemaVersion => SchemaMigrations.LatestVersion;

    protected override void MarkSchemaNewer()
    {
        using (var connection = new SqliteConnection("Data Source=" + _path))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = " + (SchemaMigrations.LatestVersion + 1);
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
    }

    // The oldest servers bound the document as text.
    protected override void StoreStateAsJson(uint roleId, string json)
    {
        using (var connection = new SqliteConnection("Data Source=" + _path))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE roles SET state = $json WHERE role_id = $id";
            command.Parameters.AddWithValue("$json", json);
            command.Parameters.AddWithValue("$id", roleId);
            // An update that matches no row raises no error, so the count is checked to catch a
            // wrong role id.
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        SqliteConnection.ClearAllPools();
    }

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (string file in new[] { _path, _path + "-wal", _path + "-shm", _path + ".lock" })
        {
            File.Delete(file);
        }
    }
}

public sealed class PostgresStoreContractTests : StoreContract, INeedsPostgres
{
    /// <summary>
    /// Lazy, so that a database is created only when a test first asks for its connection string.
    /// </summary>
    private readonly Lazy<TestPostgres> _database = new(() => new TestPostgres());

    protected override IGameStore Open() => new PostgresGameStore(_database.Value.ConnectionString, Time);

    protected override int SchemaVersionOf(IGameStore store) => ((PostgresGameStore)store).SchemaVersion;

    protected override int LatestSchemaVersion => PostgresMigrations.LatestVersion;

    protected override void MarkSchemaNewer()
    {
        using var connection = new NpgsqlConnection(_database.Value.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("UPDATE schema_version SET version = @newer", connection);
        command.Parameters.AddWithValue("newer", PostgresMigrations.LatestVersion + 1);
        command.ExecuteNonQuery();
    }

    protected override void StoreStateAsJson(uint roleId, string json)
    {
        using var connection = new NpgsqlConnection(_database.Value.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("UPDATE roles SET state = @json WHERE role_id = @id", connection);
        // Sent as UTF-8 bytes, which Npgsql writes as bytea, whereas the SQLite class binds text.
        command.Parameters.AddWithValue("json", System.Text.Encoding.UTF8.GetBytes(json));
        // PostgreSQL has no ordinary unsigned integer type, so the id is widened to bigint, which
        // holds every uint.
        command.Parameters.AddWithValue("id", (long)roleId);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    public override void Dispose()
    {
        // Reading Value here without the check would create a database just to drop it.
        if (_database.IsValueCreated)
        {
            _database.Value.Dispose();
        }
    }
}
