using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace KelpMoa.Server.Storage;

/// <summary>
/// The writer's most frequent statement, the state of one role, prepared once on the writer's own
/// handle and bound by position. Through a command it costs about a quarter of the writer's time in
/// parameter lookup by name and statement bookkeeping; here it is the step alone. It runs inside
/// whatever transaction the connection has open.
/// </summary>
internal sealed class SqliteStateUpdate : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;

    public SqliteStateUpdate(SqliteConnection writer)
    {
        _db = writer.Handle ?? throw new InvalidOperationException("the writer connection is not open");
        SqliteException.ThrowExceptionForRC(
            raw.sqlite3_prepare_v2(_db, "UPDATE roles SET state = ?1, last_seen = ?3 WHERE role_id = ?2", out _statement), _db);
    }

    /// <returns>False when the role has no row.</returns>
    public bool Write(RoleRow role)
    {
        try
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_blob(_statement, 1, role.State), _db);
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(_statement, 2, role.RoleId), _db);
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(_statement, 3, role.SavedAt), _db);
            int result = raw.sqlite3_step(_statement);
            SqliteException.ThrowExceptionForRC(result, _db);
            return raw.sqlite3_changes(_db) == 1;
        }
        finally
        {
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
        }
    }

    public void Dispose() => _statement.Dispose();
}
