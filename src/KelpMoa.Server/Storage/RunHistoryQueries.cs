/*
 * Stores, trims and reads back the finished runs of a role. AppendAsync inserts the new rows,
 * measures what the role now has, and lets RunHistoryRows.RemoveUpTo decide from which run number
 * downwards to delete, all in the transaction that the caller commits. The read methods hand the
 * record bytes to RunHistoryRows.Read for unpacking.
 */
using System.Data.Common;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>The history statements SQLite and PostgreSQL share; a role only ever reads its own rows.</summary>
internal static class RunHistoryQueries
{
    /// <summary>
    /// A run number the role already has is skipped and its first record stays, so appending the
    /// same run twice is harmless.
    /// </summary>
    private const string Insert =
        "INSERT INTO run_history (role_id, run_no, ended_at, record) VALUES (@role, @no, @at, @record) " +
        "ON CONFLICT (role_id, run_no) DO NOTHING";

    /// <summary>
    /// PostgreSQL's length gives a 32-bit integer, so the cast is what lets GetInt64 read it.
    /// RemoveUpTo depends on the newest-first order.
    /// </summary>
    private const string Sizes = "SELECT run_no, CAST(length(record) AS BIGINT) FROM run_history WHERE role_id = @role ORDER BY run_no DESC";

    private const string Remove = "DELETE FROM run_history WHERE role_id = @role AND run_no <= @upto";

    private const string List = "SELECT run_id, record FROM run_history WHERE role_id = @role ORDER BY run_no DESC";

    /// <summary>
    /// Matching role_id as well means that a run id belonging to another role finds nothing.
    /// </summary>
    private const string One = "SELECT record FROM run_history WHERE run_id = @run AND role_id = @role";

    /// <summary>Adds the role's new runs inside the caller's transaction and drops what the bound no longer keeps.</summary>
    public static async Task AppendAsync(DbTransaction transaction, uint roleId, IReadOnlyList<HistoryRow> runs)
    {
        if (runs.Count == 0)
        {
            return;
        }

        var connection = transaction.Connection!;
        foreach (var run in runs)
        {
            using var insert = RoleQueries.Command(connection, transaction, Insert,
                ("@role", (long)roleId), ("@no", run.RunNo), ("@at", run.EndedAt), ("@record", run.Record));
            await insert.ExecuteNonQueryAsync();
        }

        // Sizes are read after the inserts so that the new runs count towards the bound.
        var kept = new List<(int RunNo, long Bytes)>();
        using (var sizes = RoleQueries.Command(connection, transaction, Sizes, ("@role", (long)roleId)))
        using (var reader = await sizes.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                kept.Add((reader.GetInt32(0), reader.GetInt64(1)));
            }
        }

        // Zero means that all runs stay. With 31 small runs numbered 1 to 31, RemoveUpTo returns 1
        // and run 1 goes; with sizes of 30000, 30000 and 10000 bytes, the third passes 65536 and
        // goes with everything older.
        if (RunHistoryRows.RemoveUpTo(kept) is > 0 and int upto)
        {
            using var remove = RoleQueries.Command(connection, transaction, Remove, ("@role", (long)roleId), ("@upto", upto));
            await remove.ExecuteNonQueryAsync();
        }
    }

    public static async Task<IReadOnlyList<StoredRun>> ReadRunsAsync(DbConnection connection, uint roleId)
    {
        var runs = new List<StoredRun>();
        using var command = RoleQueries.Command(connection, null, List, ("@role", (long)roleId));
        using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            runs.Add(new StoredRun(reader.GetInt64(0), RunHistoryRows.Read((byte[])reader.GetValue(1))));
        }

        return runs;
    }

    public static async Task<StoredRun?> ReadRunAsync(DbConnection connection, uint roleId, long runId)
    {
        using var command = RoleQueries.Command(connection, null, One, ("@run", runId), ("@role", (long)roleId));
        return await command.ExecuteScalarAsync() is byte[] record ? new StoredRun(runId, RunHistoryRows.Read(record)) : null;
    }
}
