using Npgsql;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Numbered schema steps for PostgreSQL, the same tables as <see cref="SchemaMigrations"/> (the state
/// as the bytes of its document); the last
/// step applied is the one row of schema_version. Nodes starting together take turns under an
/// advisory lock, so each step runs once.
/// </summary>
public static class PostgresMigrations
{
    // Any fixed number: the key of the advisory lock migrations take.
    private const long MigrationLockKey = 0x4b656c704d6f61;

    private static readonly string[][] _steps =
    [
        [
            "CREATE TABLE roles (role_id BIGINT PRIMARY KEY, nick_name TEXT NOT NULL, head_id INTEGER NOT NULL, " +
            "max_gate INTEGER NOT NULL, max_layer INTEGER NOT NULL, reached_at BIGINT NOT NULL, state BYTEA NOT NULL)",
            "CREATE TABLE accounts (account_key TEXT PRIMARY KEY, role_id BIGINT NOT NULL UNIQUE REFERENCES roles(role_id), " +
            "created_at BIGINT NOT NULL)",
            "CREATE INDEX roles_by_progress ON roles (max_gate DESC, max_layer DESC, reached_at, role_id)",
            // Role ids are drawn here, so nodes creating accounts at once never pick the same one.
            "CREATE SEQUENCE role_ids START WITH 10001",
        ],
        [
            "CREATE TABLE store_probe (id INTEGER PRIMARY KEY CHECK (id = 1), probes BIGINT NOT NULL)",
            "INSERT INTO store_probe (id, probes) VALUES (1, 0)",
        ],
        [
            // The server whose saves of a role go through, and a number each new holder raises.
            "CREATE TABLE role_leases (role_id BIGINT PRIMARY KEY REFERENCES roles(role_id), node_id TEXT NOT NULL, fence BIGINT NOT NULL)",
        ],
        [
            "CREATE TABLE creation_windows (scope TEXT PRIMARY KEY, started_at BIGINT NOT NULL, taken INTEGER NOT NULL, refused INTEGER NOT NULL)",
            "CREATE INDEX creation_windows_by_start ON creation_windows (started_at)",
        ],
        [
            "CREATE TABLE run_history (run_id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, role_id BIGINT NOT NULL REFERENCES roles(role_id), " +
            "run_no INTEGER NOT NULL, ended_at BIGINT NOT NULL, record BYTEA NOT NULL, UNIQUE (role_id, run_no))",
        ],
        // Roles are saved as compact documents from here on; nodes that read only JSON must not join.
        [],
        [
            "ALTER TABLE roles ADD COLUMN last_seen BIGINT NOT NULL DEFAULT 0",
        ],
    ];

    public static int LatestVersion => _steps.Length;

    public static async Task<int> CurrentVersionAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction = null)
    {
        await using var command = new NpgsqlCommand(
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL); SELECT MAX(version) FROM schema_version",
            connection, transaction);
        return await command.ExecuteScalarAsync() is int version ? version : 0;
    }

    /// <summary>Applies every step newer than the database, each in its own transaction.</summary>
    public static async Task ApplyAsync(NpgsqlConnection connection)
    {
        while (true)
        {
            await using var transaction = await connection.BeginTransactionAsync();
            await using (var locking = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
            {
                locking.Parameters.AddWithValue("key", MigrationLockKey);
                await locking.ExecuteNonQueryAsync();
            }

            int current = await CurrentVersionAsync(connection, transaction);
            if (current > LatestVersion)
            {
                throw new InvalidOperationException("database schema " + current + " is newer than this server (" + LatestVersion + ")");
            }

            if (current == LatestVersion)
            {
                await transaction.CommitAsync();
                return;
            }

            foreach (string sql in _steps[current])
            {
                await using var step = new NpgsqlCommand(sql, connection, transaction);
                await step.ExecuteNonQueryAsync();
            }

            await using (var record = new NpgsqlCommand("DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@version)", connection, transaction))
            {
                record.Parameters.AddWithValue("version", current + 1);
                await record.ExecuteNonQueryAsync();
            }

            await transaction.CommitAsync();
        }
    }
}
