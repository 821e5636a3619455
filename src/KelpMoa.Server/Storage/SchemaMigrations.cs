using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>Numbered schema steps; a database records the last one applied in its user_version.</summary>
public static class SchemaMigrations
{
    private static readonly string[][] _steps =
    [
        [
            "CREATE TABLE roles (role_id INTEGER PRIMARY KEY, nick_name TEXT NOT NULL, head_id INTEGER NOT NULL, " +
            "max_gate INTEGER NOT NULL, max_layer INTEGER NOT NULL, reached_at INTEGER NOT NULL, state TEXT NOT NULL)",
            "CREATE TABLE accounts (account_key TEXT PRIMARY KEY, role_id INTEGER NOT NULL UNIQUE REFERENCES roles(role_id), " +
            "created_at INTEGER NOT NULL)",
            "CREATE INDEX roles_by_progress ON roles (max_gate DESC, max_layer DESC, reached_at, role_id)",
        ],
        [
            // One row the health check rewrites to prove a commit still goes through.
            "CREATE TABLE store_probe (id INTEGER PRIMARY KEY CHECK (id = 1), probes INTEGER NOT NULL)",
            "INSERT INTO store_probe (id, probes) VALUES (1, 0)",
        ],
        [
            // New accounts counted per address ('*' for the whole game) within the window that started at started_at (ms).
            "CREATE TABLE creation_windows (scope TEXT PRIMARY KEY, started_at INTEGER NOT NULL, taken INTEGER NOT NULL, refused INTEGER NOT NULL)",
            "CREATE INDEX creation_windows_by_start ON creation_windows (started_at)",
        ],
        [
            // Each role's last runs; ids are never reused, so an id names one run for good.
            "CREATE TABLE run_history (run_id INTEGER PRIMARY KEY AUTOINCREMENT, role_id INTEGER NOT NULL REFERENCES roles(role_id), " +
            "run_no INTEGER NOT NULL, ended_at INTEGER NOT NULL, record BLOB NOT NULL, UNIQUE (role_id, run_no))",
        ],
        // Roles are saved as compact documents from here on; servers that read only JSON must not open the file.
        [],
        [
            // When each role was saved last (s), for support; 0 for a role not saved since this step.
            "ALTER TABLE roles ADD COLUMN last_seen INTEGER NOT NULL DEFAULT 0",
        ],
        [
            // Role saves appended in order (see SaveLog); a role's newest row here is newer than its roles row.
            "CREATE TABLE role_saves (seq INTEGER PRIMARY KEY, role_id INTEGER NOT NULL, state BLOB NOT NULL, saved_at INTEGER NOT NULL)",
        ],
    ];

    public static int LatestVersion => _steps.Length;

    public static int CurrentVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>Applies every step newer than the database, each in its own transaction.</summary>
    public static void Apply(SqliteConnection connection)
    {
        int current = CurrentVersion(connection);
        if (current > LatestVersion)
        {
            throw new InvalidOperationException("database schema " + current + " is newer than this server (" + LatestVersion + ")");
        }

        for (int version = current + 1; version <= LatestVersion; version++)
        {
            using var transaction = connection.BeginTransaction();
            foreach (string sql in _steps[version - 1])
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }

            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // PRAGMA takes no parameters; the version is our own integer.
                command.CommandText = "PRAGMA user_version = " + version;
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }
}
