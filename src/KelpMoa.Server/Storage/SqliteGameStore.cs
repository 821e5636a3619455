using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>
/// SQLite storage: WAL journal, one writer connection serialised by a gate, explicit commits. Saves
/// that arrive together share one commit (<see cref="SaveBatcher"/>), each adds its document to the
/// save log (<see cref="SaveLog"/>), and the roles row is written in full only when its ranking columns
/// changed (<see cref="RoleUpdate"/>).
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const uint FirstRoleId = 10001;
    /// <summary>
    /// SQLite reads a negative cache_size as KiB and a positive one as pages, so 64 * 1024 = 65536
    /// goes out as -65536, which is 64 MiB.
    /// </summary>
    private const int WriterCacheKiB = 64 * 1024;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly SaveBatcher _saves;
    private readonly RoleUpdate _update;
    private readonly SaveLog _log;
    private readonly TimeProvider _time;
    private int _disposed;
    private readonly DatabaseLock _lock;
    private readonly JournalKeeper _journal;
    private readonly ServerMetrics? _metrics;

    /// <summary>
    /// Opens the database for this process alone; a second store on the same file throws <see cref="DatabaseInUseException"/>,
    /// and a file or folder that cannot be used another <see cref="DataFolderException"/>. <paramref name="verify"/> reads
    /// every page first.
    /// </summary>
    public SqliteGameStore(string path, bool fullSync = false, TimeProvider? time = null, JournalLimits? journal = null, ServerMetrics? metrics = null, bool verify = false)
    {
        _time = time ?? TimeProvider.System;
        _metrics = metrics;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (DataFolderFaults.Explain(e, path) is { } explained)
        {
            throw explained;
        }

        _lock = DatabaseLock.Acquire(path);

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        try
        {
            _writer.Open();
            // Takes effect on a new file only. A commit of hundreds of saves writes a journal frame per page,
            // so larger pages make fewer frames; an older file keeps its 4 KiB pages and works as before.
            Execute(_writer, "PRAGMA page_size=16384;");
            Execute(_writer, "PRAGMA journal_mode=WAL;");
            // With WAL, NORMAL keeps every commit across a killed process; FULL also across power loss.
            Execute(_writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute(_writer, "PRAGMA foreign_keys=ON;");
            // Every role in play keeps its pages in the writer's cache, instead of the writer reading them back
            // from the journal or the file on each save (the default holds 2 MiB, about a thousand roles).
            Execute(_writer, "PRAGMA cache_size=-" + WriterCacheKiB + ";");
            // Checkpoints wait for the disk; the journal keeper runs them off the writer's path.
            Execute(_writer, "PRAGMA wal_autocheckpoint=0;");
            if (verify) Verify(_writer);
            SchemaMigrations.Apply(_writer);
            var limits = journal ?? new JournalLimits();
            _log = new SaveLog(_writer, limits.SaveLogRows);
            _journal = new JournalKeeper(path, limits, _writer, _writeGate, OpenReader, _time);
        }
        catch (Exception e)
        {
            _log?.Dispose();
            _writer.Dispose();
            _lock.Dispose();
            SqliteConnection.ClearPool(_writer);
            if (DataFolderFaults.Explain(e, path) is { } explained) throw explained;
            throw;
        }

        _update = new RoleUpdate(_writer);
        _saves = new SaveBatcher(CommitBatchAsync, metrics);
        metrics?.ObserveJournal(_journal.JournalBytes);
    }

    private static void Verify(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        if (command.ExecuteScalar() is string result and not "ok")
        {
            throw new SqliteException("quick_check: " + result, 11);
        }
    }

    public int SchemaVersion => SchemaMigrations.CurrentVersion(_writer);

    public async Task<uint?> FindRoleByAccountAsync(string accountKey)
    {
        using var connection = OpenReader();
        return await RoleQueries.FindRoleByAccountAsync(connection, accountKey);
    }

    public async Task<RoleState> CreateAccountAsync(string accountKey, Func<uint, RoleState> createRole)
    {
        await _writeGate.WaitAsync();
        long startedAt = _metrics?.Timestamp() ?? 0;
        bool committed = false;
        try
        {
            using var transaction = _writer.BeginTransaction();
            var role = createRole(NextRoleId(transaction));
            using var row = RoleRow.Of(role, _time.GetUtcNow().ToUnixTimeSeconds());
            await RoleQueries.InsertAccountAsync(transaction, accountKey, row, _time.GetUtcNow().ToUnixTimeSeconds());
            transaction.Commit();
            committed = true;
            _journal.AfterCommit();
            return role;
        }
        finally
        {
            _metrics?.Commit(committed, 0, startedAt);
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Counts in a gate hold of its own, apart from CreateAccountAsync, so an account creation that
    /// fails later does not take its count back.
    /// </summary>
    public async Task<CreationCount> CountAccountCreationAsync(string address, CreationLimits limits)
    {
        await _writeGate.WaitAsync();
        try
        {
            var count = await CreationWindows.CountAsync(_writer, address, limits, _time.GetUtcNow());
            _journal.AfterCommit();
            return count;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<RoleState?> LoadRoleAsync(uint roleId)
    {
        if (_log.MayBeWaiting(roleId))
        {
            await FoldAsync(roleId);
        }

        using var connection = OpenReader();
        return await RoleQueries.LoadRoleAsync(connection, roleId);
    }

    public Task SaveRoleAsync(RoleState role) => _saves.SaveAsync(RoleRow.Of(role, _time.GetUtcNow().ToUnixTimeSeconds()), nameof(SqliteGameStore));

    private async Task<IReadOnlySet<uint>> CommitBatchAsync(IReadOnlyCollection<RoleRow> roles)
    {
        await _writeGate.WaitAsync();
        bool committed = false;
        try
        {
            var missing = new HashSet<uint>();
            using var transaction = _writer.BeginTransaction();
            foreach (var role in roles)
            {
                // A role new to this writer or with new ranking columns has its whole row written, which also
                // proves the row exists; every save then goes into the log, where a role's newest state is.
                if (!_update.Unchanged(role) && !await _update.WriteFullAsync(transaction, role))
                {
                    missing.Add(role.RoleId);
                    continue;
                }

                _log.Append(role);
                await RunHistoryQueries.AppendAsync(transaction, role.RoleId, role.NewRuns);
            }

            _log.FoldDue();
            transaction.Commit();
            committed = true;
            _journal.AfterCommit();
            return missing;
        }
        finally
        {
            _update.Finished(committed);
            _log.Finished(committed);
            _writeGate.Release();
        }
    }

    private async Task FoldAsync(uint roleId)
    {
        await _writeGate.WaitAsync();
        bool committed = false;
        try
        {
            using var transaction = _writer.BeginTransaction();
            _log.Fold(roleId);
            transaction.Commit();
            committed = true;
            _journal.AfterCommit();
        }
        finally
        {
            _log.Finished(committed);
            _writeGate.Release();
        }
    }

    private void FoldAll()
    {
        bool committed = false;
        try
        {
            using var transaction = _writer.BeginTransaction();
            _log.FoldAll();
            transaction.Commit();
            committed = true;
        }
        finally
        {
            _log.Finished(committed);
        }
    }

    public async Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top)
    {
        using var connection = OpenReader();
        return await RoleQueries.ReadRankingAsync(connection, roleId, top);
    }

    public async Task<IReadOnlyList<StoredRun>> ReadRunsAsync(uint roleId)
    {
        using var connection = OpenReader();
        return await RunHistoryQueries.ReadRunsAsync(connection, roleId);
    }

    public async Task<StoredRun?> ReadRunAsync(uint roleId, long runId)
    {
        using var connection = OpenReader();
        return await RunHistoryQueries.ReadRunAsync(connection, roleId, runId);
    }

    public async Task<bool> CanCommitAsync(TimeSpan timeout)
    {
        if (!await _writeGate.WaitAsync(timeout))
        {
            return false;
        }

        try
        {
            // Deferred, so the write lock is waited for under this command's time-out, not the connection's.
            using var transaction = _writer.BeginTransaction(deferred: true);
            using var command = RoleQueries.Command(_writer, transaction, RoleQueries.Probe);
            // Whole seconds, at least 1, because a command time-out of 0 means no limit: 2.9 s
            // becomes 2 and 0.5 s becomes 1. The wait for the gate has already had its own
            // time-out, so the two can add up.
            command.CommandTimeout = Math.Max(1, (int)timeout.TotalSeconds);
            command.ExecuteNonQuery();
            transaction.Commit();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public void Dispose()
    {
        // A second dispose (a host and its owner both letting go) finds the writer closed already.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _journal.Dispose();
        _saves.Complete();
        _writeGate.Wait();
        try
        {
            try
            {
                FoldAll();
                Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException)
            {
                // Another process or store still uses the file; the log is folded and the journal checkpointed later.
            }

            _update.Dispose();
            _log.Dispose();
            SqliteConnection.ClearPool(_writer);
            _writer.Dispose();
        }
        finally
        {
            _writeGate.Release();
            _lock.Dispose();
        }
    }

    /// <summary>
    /// The caller disposes the connection, which returns it to the pool. The writer's cache and
    /// checkpoint settings are not applied here.
    /// </summary>
    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private uint NextRoleId(SqliteTransaction transaction)
    {
        using var command = RoleQueries.Command(_writer, transaction, "SELECT COALESCE(MAX(role_id), 0) FROM roles");
        long max = (long)command.ExecuteScalar()!;
        // An empty table gives max 0, so the first role gets 10001; with 10001 as the highest id,
        // the next is 10002.
        return (uint)Math.Max(max + 1, FirstRoleId);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
