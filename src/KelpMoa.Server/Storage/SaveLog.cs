using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace KelpMoa.Server.Storage;

/// <summary>
/// SQLite's role saves as an append-only log (role_saves): a save adds its document in a row after the
/// last, so a commit of many saves writes a few pages at the log's end instead of one page per role it
/// touches. A role's state is its newest row in the log, else its roles row. Past
/// <see cref="JournalLimits.SaveLogRows"/> rows each commit folds the roles that have waited longest:
/// their newest document goes into roles once, however often they were saved meanwhile, and the rows
/// before the oldest one still waiting are deleted. Closing the store folds everything; what a killed
/// server left is read again at the next save or login, and a login folds its role first.
/// <para>
/// The writer's statements are prepared once on its own handle and bound by position: through commands
/// they cost about a quarter of the writer's time in parameter lookup and statement bookkeeping. Only the
/// writer uses this, under its gate and inside its open transaction.
/// </para>
/// </summary>
internal sealed class SaveLog : IDisposable
{
    private const int MaxFoldsPerCommit = 64;

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _append;
    private readonly sqlite3_stmt _fold;
    private readonly sqlite3_stmt _trim;
    private readonly int _keptRows;

    // Per role still waiting to be folded: its first row since its last fold and its newest. Logins read it
    // from other threads to learn whether they must fold first.
    private readonly ConcurrentDictionary<uint, (long Oldest, long Newest)> _waiting = new();

    // Roles folded in the transaction still open: until it commits, a reader finds their last save in the log only.
    private readonly ConcurrentDictionary<uint, byte> _folding = new();

    // The waiting roles in the order their first row came; entries whose role was folded since are skipped.
    private readonly Queue<(uint RoleId, long Oldest)> _order = new();
    private long _newest;
    private long _firstKept = 1;

    // Memory holds only what the last commit left; it is read from the log again before the first use and after a rollback.
    private volatile bool _stale = true;

    public SaveLog(SqliteConnection writer, int keptRows)
    {
        _db = writer.Handle ?? throw new InvalidOperationException("the writer connection is not open");
        _keptRows = keptRows;
        _append = Prepare("INSERT INTO role_saves (seq, role_id, state, saved_at) VALUES (?1, ?2, ?3, ?4)");
        _fold = Prepare("UPDATE roles SET (state, last_seen) = (SELECT state, saved_at FROM role_saves WHERE seq = ?1) WHERE role_id = ?2");
        _trim = Prepare("DELETE FROM role_saves WHERE seq < ?1");
    }

    /// <summary>False when the role's roles row surely holds its last save; safe from any thread.</summary>
    public bool MayBeWaiting(uint roleId) => _stale || _waiting.ContainsKey(roleId) || _folding.ContainsKey(roleId);

    /// <summary>Adds the role's document after the last row. The caller has made sure its roles row exists.</summary>
    public void Append(RoleRow role)
    {
        CatchUp();
        long seq = _newest + 1;
        try
        {
            Check(raw.sqlite3_bind_int64(_append, 1, seq));
            Check(raw.sqlite3_bind_int64(_append, 2, role.RoleId));
            Check(raw.sqlite3_bind_blob(_append, 3, role.State));
            Check(raw.sqlite3_bind_int64(_append, 4, role.SavedAt));
            Check(raw.sqlite3_step(_append));
        }
        finally
        {
            Reset(_append);
        }

        _newest = seq;
        _waiting.AddOrUpdate(role.RoleId, static (_, seq) => (seq, seq), static (_, waiting, seq) => (waiting.Oldest, seq), seq);
        if (_waiting[role.RoleId].Oldest == seq)
        {
            _order.Enqueue((role.RoleId, seq));
        }
    }

    /// <summary>Once the log holds more than it keeps, folds the roles that waited longest and deletes the rows no role needs.</summary>
    public void FoldDue()
    {
        CatchUp();
        if (_newest - _firstKept + 1 > _keptRows)
        {
            Fold(MaxFoldsPerCommit);
        }
    }

    /// <summary>Folds every waiting role and empties the log.</summary>
    public void FoldAll() => Fold(int.MaxValue);

    /// <summary>Folds one role now, so a plain read of its roles row finds its last save.</summary>
    public void Fold(uint roleId)
    {
        CatchUp();
        if (_waiting.TryGetValue(roleId, out var waiting))
        {
            // Marked folding before it stops waiting, so a login never finds it in neither.
            _folding[roleId] = 0;
            _waiting.TryRemove(roleId, out _);
            try
            {
                Check(raw.sqlite3_bind_int64(_fold, 1, waiting.Newest));
                Check(raw.sqlite3_bind_int64(_fold, 2, roleId));
                Check(raw.sqlite3_step(_fold));
            }
            finally
            {
                Reset(_fold);
            }
        }
    }

    /// <summary>The transaction holding the writes since the last call has ended; after a rollback the log is read afresh.</summary>
    public void Finished(bool committed)
    {
        _stale |= !committed;
        _folding.Clear();
    }

    private void Fold(int roles)
    {
        CatchUp();
        for (int folded = 0; folded < roles && Oldest(take: true) is uint roleId; folded++)
        {
            Fold(roleId);
        }

        long keepFrom = Oldest(take: false) is uint next ? _waiting[next].Oldest : _newest + 1;
        if (keepFrom <= _firstKept)
        {
            return;
        }

        try
        {
            Check(raw.sqlite3_bind_int64(_trim, 1, keepFrom));
            Check(raw.sqlite3_step(_trim));
        }
        finally
        {
            Reset(_trim);
        }

        _firstKept = keepFrom;
    }

    private uint? Oldest(bool take)
    {
        while (_order.TryPeek(out var first))
        {
            if (_waiting.TryGetValue(first.RoleId, out var waiting) && waiting.Oldest == first.Oldest)
            {
                if (take)
                {
                    _order.Dequeue();
                }

                return first.RoleId;
            }

            _order.Dequeue();
        }

        return null;
    }

    private void CatchUp()
    {
        if (!_stale)
        {
            return;
        }

        _waiting.Clear();
        _order.Clear();
        _newest = 0;
        var waiting = Prepare("SELECT role_id, MIN(seq), MAX(seq) FROM role_saves GROUP BY role_id ORDER BY MIN(seq)");
        try
        {
            while (Check(raw.sqlite3_step(waiting)) == raw.SQLITE_ROW)
            {
                uint roleId = (uint)raw.sqlite3_column_int64(waiting, 0);
                long oldest = raw.sqlite3_column_int64(waiting, 1);
                long newest = raw.sqlite3_column_int64(waiting, 2);
                _waiting[roleId] = (oldest, newest);
                _order.Enqueue((roleId, oldest));
                _newest = Math.Max(_newest, newest);
            }
        }
        finally
        {
            waiting.Dispose();
        }

        _firstKept = _order.TryPeek(out var first) ? first.Oldest : _newest + 1;
        _stale = false;
    }

    private static void Reset(sqlite3_stmt statement)
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out var statement));
        return statement;
    }

    private int Check(int result)
    {
        SqliteException.ThrowExceptionForRC(result, _db);
        return result;
    }

    public void Dispose()
    {
        _append.Dispose();
        _fold.Dispose();
        _trim.Dispose();
    }
}
