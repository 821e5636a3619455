using System.Text.Json;
using System.Threading.Channels;
using KelpMoa.Server.Game;
using KelpMoa.Server.Operations;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>
/// SQLite storage: WAL journal, one writer connection serialised by a gate, explicit commits. Role
/// state is a JSON document beside the columns the ranking orders by, so a second engine needs only
/// the same two tables. Saves that arrive together share one commit (group commit): each is still
/// all or nothing, and none is reported done before the commit that holds it. The writer does as little
/// as it can: saves of one role in a batch write only the last state, a save whose ranking columns are
/// as last written leaves them (and their index) alone, and the state is serialised by the caller.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const uint FirstRoleId = 10001;

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = false };

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private const int MaxSavesPerCommit = 512;

    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly Channel<PendingSave> _saves = Channel.CreateUnbounded<PendingSave>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _saveLoop;
    private readonly TimeProvider _time;
    private readonly DatabaseLock _lock;
    private readonly JournalKeeper _journal;
    private readonly ServerMetrics? _metrics;

    /// <summary>Opens the database for this process alone; a second store on the same file throws <see cref="DatabaseInUseException"/>.</summary>
    public SqliteGameStore(string path, bool fullSync = false, TimeProvider? time = null, JournalLimits? journal = null, ServerMetrics? metrics = null)
    {
        _time = time ?? TimeProvider.System;
        _metrics = metrics;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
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
            Execute(_writer, "PRAGMA journal_mode=WAL;");
            // With WAL, NORMAL keeps every commit across a killed process; FULL also across power loss.
            Execute(_writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Execute(_writer, "PRAGMA foreign_keys=ON;");
            // Checkpoints wait for the disk; the journal keeper runs them off the writer's path.
            Execute(_writer, "PRAGMA wal_autocheckpoint=0;");
            SchemaMigrations.Apply(_writer);
            _journal = new JournalKeeper(path, journal ?? new JournalLimits(), _writer, _writeGate, OpenReader, _time);
        }
        catch
        {
            _writer.Dispose();
            _lock.Dispose();
            throw;
        }

        _saveLoop = Task.Run(SaveLoopAsync);
        metrics?.ObserveJournal(_journal.JournalBytes);
    }

    public int SchemaVersion => SchemaMigrations.CurrentVersion(_writer);

    public async Task<uint?> FindRoleByAccountAsync(string accountKey)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT role_id FROM accounts WHERE account_key = $key";
        command.Parameters.AddWithValue("$key", accountKey);
        object? result = await command.ExecuteScalarAsync();
        return result is null ? null : (uint)(long)result;
    }

    public async Task<RoleState> CreateAccountAsync(string accountKey, Func<uint, RoleState> createRole)
    {
        await _writeGate.WaitAsync();
        long startedAt = _metrics?.Timestamp() ?? 0;
        bool committed = false;
        try
        {
            using var transaction = _writer.BeginTransaction();
            uint roleId = NextRoleId(transaction);
            var role = createRole(roleId);
            using (var command = Command(transaction,
                "INSERT INTO roles (role_id, nick_name, head_id, max_gate, max_layer, reached_at, state) " +
                "VALUES ($id, $nick, $head, $gate, $layer, $at, $state)"))
            {
                BindRole(command, role);
                command.ExecuteNonQuery();
            }

            using (var command = Command(transaction,
                "INSERT INTO accounts (account_key, role_id, created_at) VALUES ($key, $id, $at)"))
            {
                command.Parameters.AddWithValue("$key", accountKey);
                command.Parameters.AddWithValue("$id", (long)roleId);
                command.Parameters.AddWithValue("$at", _time.GetUtcNow().ToUnixTimeSeconds());
                command.ExecuteNonQuery();
            }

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

    public async Task<RoleState?> LoadRoleAsync(uint roleId)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT state FROM roles WHERE role_id = $id";
        command.Parameters.AddWithValue("$id", (long)roleId);
        object? result = await command.ExecuteScalarAsync();
        // Saves store the UTF-8 bytes of the document; rows written before that hold it as text.
        return result switch
        {
            byte[] utf8 => JsonSerializer.Deserialize<RoleState>(utf8, _json),
            string text => JsonSerializer.Deserialize<RoleState>(text, _json),
            _ => null,
        };
    }

    public Task SaveRoleAsync(RoleState role)
    {
        var save = new PendingSave(
            role.RoleId, new RankingColumns(role.NickName, role.HeadId, role.Progress.Gate, role.Progress.Layer, role.Progress.ReachedAt),
            JsonSerializer.SerializeToUtf8Bytes(role, _json));
        if (!_saves.Writer.TryWrite(save))
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }

        return save.Done.Task;
    }

    private async Task SaveLoopAsync()
    {
        var batch = new List<PendingSave>();
        using var update = new RoleUpdate(_writer);

        while (await _saves.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxSavesPerCommit && _saves.Reader.TryRead(out var save))
            {
                batch.Add(save);
            }

            await _writeGate.WaitAsync();
            long startedAt = _metrics?.Timestamp() ?? 0;
            try
            {
                var missing = CommitBatch(update, batch);
                _metrics?.Commit(true, batch.Count, startedAt);
                _journal.AfterCommit();
                foreach (var save in batch)
                {
                    if (missing.Contains(save))
                    {
                        save.Done.TrySetException(new InvalidOperationException("role " + save.RoleId + " is not stored"));
                    }
                    else
                    {
                        save.Done.TrySetResult();
                    }
                }
            }
            catch (Exception e)
            {
                _metrics?.Commit(false, batch.Count, startedAt);
                foreach (var save in batch)
                {
                    save.Done.TrySetException(e);
                }
            }
            finally
            {
                _writeGate.Release();
                batch.Clear();
            }
        }
    }

    /// <summary>
    /// Writes the batch in one transaction, each role once with its last state; returns the saves whose
    /// role row does not exist.
    /// </summary>
    private HashSet<PendingSave> CommitBatch(RoleUpdate update, List<PendingSave> batch)
    {
        var latest = new Dictionary<uint, PendingSave>(batch.Count);
        foreach (var save in batch)
        {
            latest[save.RoleId] = save;
        }

        var missingRoles = new HashSet<uint>();
        bool committed = false;
        try
        {
            using var transaction = _writer.BeginTransaction();
            foreach (var save in latest.Values)
            {
                if (!update.Write(transaction, save.RoleId, save.Ranking, save.State))
                {
                    missingRoles.Add(save.RoleId);
                }
            }

            transaction.Commit();
            committed = true;
        }
        finally
        {
            update.Finished(committed);
        }

        return batch.Where(save => missingRoles.Contains(save.RoleId)).ToHashSet();
    }

    public async Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top)
    {
        using var connection = OpenReader();
        var leaders = new List<RankEntry>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText =
                "SELECT role_id, head_id, nick_name, max_gate, max_layer FROM roles WHERE max_layer > 0 " +
                "ORDER BY max_gate DESC, max_layer DESC, reached_at, role_id LIMIT $top";
            command.Parameters.AddWithValue("$top", top);
            using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                leaders.Add(new RankEntry((uint)reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4)));
            }
        }

        using (var command = connection.CreateCommand())
        {
            command.CommandText =
                "SELECT CASE WHEN me.max_layer = 0 THEN 0 ELSE (SELECT COUNT(*) + 1 FROM roles o WHERE o.max_layer > 0 AND " +
                "(o.max_gate > me.max_gate OR (o.max_gate = me.max_gate AND (o.max_layer > me.max_layer OR " +
                "(o.max_layer = me.max_layer AND (o.reached_at < me.reached_at OR (o.reached_at = me.reached_at AND o.role_id < me.role_id))))))) END " +
                "FROM roles me WHERE me.role_id = $id";
            command.Parameters.AddWithValue("$id", (long)roleId);
            object? rank = await command.ExecuteScalarAsync();
            return new RankingSnapshot(leaders, rank is long value ? (int)value : 0);
        }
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
            using var command = Command(transaction, "UPDATE store_probe SET probes = probes + 1 WHERE id = 1");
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
        _journal.Dispose();
        _saves.Writer.TryComplete();
        _saveLoop.GetAwaiter().GetResult();
        _writeGate.Wait();
        try
        {
            try
            {
                Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException)
            {
                // Another process or store still uses the file; the journal is checkpointed later.
            }

            SqliteConnection.ClearPool(_writer);
            _writer.Dispose();
        }
        finally
        {
            _writeGate.Release();
            _lock.Dispose();
        }
    }

    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private uint NextRoleId(SqliteTransaction transaction)
    {
        using var command = Command(transaction, "SELECT COALESCE(MAX(role_id), 0) FROM roles");
        long max = (long)command.ExecuteScalar()!;
        return (uint)Math.Max(max + 1, FirstRoleId);
    }

    private SqliteCommand Command(SqliteTransaction transaction, string sql)
    {
        var command = _writer.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void BindRole(SqliteCommand command, RoleState role)
    {
        command.Parameters.AddWithValue("$id", (long)role.RoleId);
        command.Parameters.AddWithValue("$nick", role.NickName);
        command.Parameters.AddWithValue("$head", (int)role.HeadId);
        command.Parameters.AddWithValue("$gate", role.Progress.Gate);
        command.Parameters.AddWithValue("$layer", role.Progress.Layer);
        command.Parameters.AddWithValue("$at", role.Progress.ReachedAt);
        command.Parameters.AddWithValue("$state", JsonSerializer.SerializeToUtf8Bytes(role, _json));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed record PendingSave(uint RoleId, RankingColumns Ranking, byte[] State)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
