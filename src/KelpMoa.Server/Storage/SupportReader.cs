using System.Data.Common;
using KelpMoa.Server.Game;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KelpMoa.Server.Storage;

/// <summary>One role as the support listing shows it; times in Unix seconds, 0 for never.</summary>
public sealed record RoleListing(uint RoleId, string NickName, int Gate, int Layer, long ReachedAt, long LastSeen);

/// <summary>
/// Reads roles for support beside a running server or with none: a read-only connection that takes no
/// database lock and migrates nothing, and the server's own role reader.
/// </summary>
public sealed class SupportReader : IAsyncDisposable
{
    // The step that added roles.last_seen; an older database lists 0 (never).
    private const int LastSeenStep = 6;

    // The SQLite step that added the save log, whose newest row of a role is newer than its roles row.
    private const int SaveLogStep = 7;

    private const string NewestLogged = "SELECT state FROM role_saves WHERE role_id = @id ORDER BY seq DESC LIMIT 1";

    private const string LastLogged = "(SELECT role_id, MAX(saved_at) AS saved_at FROM role_saves GROUP BY role_id)";

    private readonly DbConnection _connection;
    private readonly int _schemaVersion;
    private readonly bool _saveLog;

    private SupportReader(DbConnection connection, int schemaVersion, bool saveLog)
    {
        _connection = connection;
        _schemaVersion = schemaVersion;
        _saveLog = saveLog;
    }

    /// <exception cref="InvalidOperationException">No database there, or not one this program can read.</exception>
    public static async Task<SupportReader> OpenSqliteAsync(string path)
    {
        if (!File.Exists(path))
        {
            throw new InvalidOperationException("no database at " + Path.GetFullPath(path));
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await connection.OpenAsync();
        int version = SchemaMigrations.CurrentVersion(connection);
        return await CheckedAsync(connection, version, SchemaMigrations.LatestVersion, saveLog: version >= SaveLogStep);
    }

    /// <inheritdoc cref="OpenSqliteAsync"/>
    public static async Task<SupportReader> OpenPostgresAsync(string connectionString)
    {
        var readOnly = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false };
        readOnly.Options = (readOnly.Options + " -c default_transaction_read_only=on").Trim();
        var connection = new NpgsqlConnection(readOnly.ToString());
        await connection.OpenAsync();
        int version;
        try
        {
            await using var command = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", connection);
            version = (int)(await command.ExecuteScalarAsync())!;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UndefinedTable)
        {
            version = 0;
        }

        return await CheckedAsync(connection, version, PostgresMigrations.LatestVersion, saveLog: false);
    }

    private static async Task<SupportReader> CheckedAsync(DbConnection connection, int version, int latest, bool saveLog)
    {
        if (version == 0 || version > latest)
        {
            await connection.DisposeAsync();
            throw new InvalidOperationException(version == 0
                ? "not a KelpMoa database (no schema steps applied)"
                : "database schema " + version + " is newer than this program (" + latest + ")");
        }

        return new SupportReader(connection, version, saveLog);
    }

    /// <summary>The role as its last save left it: a running server may still hold that save in its log only.</summary>
    public async Task<RoleState?> ReadRoleAsync(uint roleId)
    {
        if (_saveLog)
        {
            using var command = RoleQueries.Command(_connection, null, NewestLogged, ("@id", (long)roleId));
            if (await command.ExecuteScalarAsync() is { } state)
            {
                return RoleRow.Read(state);
            }
        }

        return await RoleQueries.LoadRoleAsync(_connection, roleId);
    }

    public async IAsyncEnumerable<RoleListing> ListRolesAsync()
    {
        string lastSeen = _saveLog ? "COALESCE(l.saved_at, r.last_seen)" : _schemaVersion >= LastSeenStep ? "r.last_seen" : "0";
        string logged = _saveLog ? " LEFT JOIN " + LastLogged + " l ON l.role_id = r.role_id" : "";
        using var command = RoleQueries.Command(_connection, null,
            "SELECT r.role_id, r.nick_name, r.max_gate, r.max_layer, r.reached_at, " + lastSeen + " FROM roles r" + logged + " ORDER BY r.role_id");
        using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            yield return new RoleListing((uint)reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3),
                reader.GetInt64(4), reader.GetInt64(5));
        }
    }

    public ValueTask DisposeAsync() => _connection.DisposeAsync();
}
