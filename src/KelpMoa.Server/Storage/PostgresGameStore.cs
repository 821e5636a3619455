using System.Collections.Concurrent;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using Npgsql;

namespace KelpMoa.Server.Storage;

/// <summary>
/// PostgreSQL storage for one or more server nodes sharing a database: the same tables and statements
/// as SQLite, pooled connections for reads and accounts, and one writer connection whose saves that
/// arrive together share one transaction (<see cref="SaveBatcher"/>). A commit is synchronous on the
/// database server, so a reply follows a durable write.
/// <para>
/// One role is live on one server at a time: a login takes the role's lease (role_leases: this
/// server's id and a fence number raised by each new holder), and a save goes through only while the
/// lease still names this server and fence. The save holds the lease row shared until its commit, so a
/// take-over waits for a save in flight and then reads what it wrote; after the take-over the old
/// holder's saves fail. Nothing waits for a time-out: a server that died simply never saves again.
/// </para>
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private readonly NpgsqlDataSource _source;

    // New-account counts commit without waiting for the disk, so the whole game's count row is held
    // for a round trip, not a flush: a count a database crash loses only lets a few more accounts
    // through, and the accounts themselves still commit durably. A few connections are enough, since
    // counts wait for that one row anyway.
    private const int CountConnections = 8;
    private readonly NpgsqlDataSource _counts;
    private readonly SaveBatcher _saves;

    // The save loop's own connection and statements; only that loop touches them.
    private NpgsqlConnection _writer;
    private RoleUpdate _update;

    private const string LeaseHeld =
        " AND EXISTS (SELECT 1 FROM role_leases l WHERE l.role_id = @id AND l.node_id = @node AND l.fence = @fence FOR SHARE)";

    private readonly string _nodeId = Guid.NewGuid().ToString("N");
    private readonly ConcurrentDictionary<uint, long> _fences = new();
    private readonly ConcurrentQueue<uint> _rolesWrittenElsewhere = new();
    private readonly RoleTakenNotices _notices;
    private Action<uint> _takenElsewhere = _ => { };
    private readonly TimeProvider _time;
    private readonly ServerMetrics? _metrics;
    private int _disposed;

    /// <param name="log">Where Npgsql's own lines go (broken connections, failed commands); nowhere without one.</param>
    public PostgresGameStore(string connectionString, TimeProvider? time = null, ServerMetrics? metrics = null, ServerLog? log = null)
    {
        _time = time ?? TimeProvider.System;
        _metrics = metrics;
        _source = DataSource(connectionString, log);
        var counting = new NpgsqlConnectionStringBuilder(connectionString);
        counting.Options = (counting.Options + " -c synchronous_commit=off").Trim();
        counting.MaxPoolSize = CountConnections;
        _counts = DataSource(counting.ToString(), log);
        try
        {
            _writer = _source.OpenConnection();
            PostgresMigrations.ApplyAsync(_writer).GetAwaiter().GetResult();
            _notices = new RoleTakenNotices(_source, _nodeId, RoleTaken, _time);
        }
        catch
        {
            _writer?.Dispose();
            _source.Dispose();
            _counts.Dispose();
            throw;
        }

        _update = new RoleUpdate(_writer, LeaseHeld);
        _saves = new SaveBatcher(CommitBatchAsync, metrics, "is not stored or is held by another server");
    }

    private static NpgsqlDataSource DataSource(string connectionString, ServerLog? log)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        if (log is not null)
        {
            builder.UseLoggerFactory(new LibraryLog(log, "Npgsql"));
        }

        return builder.Build();
    }

    /// <summary>Where the store connects, for the log: host, port, database and user, never the password.</summary>
    public static string Describe(string connectionString)
    {
        var parts = new NpgsqlConnectionStringBuilder(connectionString);
        return "postgresql://" + parts.Username + "@" + parts.Host + ":" + parts.Port + "/" + parts.Database;
    }

    /// <summary>This server's id in the leases it holds.</summary>
    internal string NodeId => _nodeId;

    public int SchemaVersion
    {
        get
        {
            using var connection = _source.OpenConnection();
            return PostgresMigrations.CurrentVersionAsync(connection).GetAwaiter().GetResult();
        }
    }

    public Task<uint?> FindRoleByAccountAsync(string accountKey) => OffSocketThreads(async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RoleQueries.FindRoleByAccountAsync(connection, accountKey);
    });

    public Task<RoleState> CreateAccountAsync(string accountKey, Func<uint, RoleState> createRole) => OffSocketThreads(async () =>
    {
        long startedAt = _metrics?.Timestamp() ?? 0;
        bool committed = false;
        try
        {
            await using var connection = await _source.OpenConnectionAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            long roleId;
            await using (var next = new NpgsqlCommand("SELECT nextval('role_ids')", connection, transaction))
            {
                roleId = (long)(await next.ExecuteScalarAsync())!;
            }

            var role = createRole((uint)roleId);
            using var row = RoleRow.Of(role, _time.GetUtcNow().ToUnixTimeSeconds());
            await RoleQueries.InsertAccountAsync(transaction, accountKey, row, _time.GetUtcNow().ToUnixTimeSeconds());
            await using (var lease = new NpgsqlCommand("INSERT INTO role_leases (role_id, node_id, fence) VALUES (@id, @node, 1)", connection, transaction))
            {
                lease.Parameters.AddWithValue("id", roleId);
                lease.Parameters.AddWithValue("node", _nodeId);
                await lease.ExecuteNonQueryAsync();
            }

            await transaction.CommitAsync();
            committed = true;
            _fences[role.RoleId] = 1;
            return role;
        }
        finally
        {
            _metrics?.Commit(committed, 0, startedAt);
        }
    });

    public Task<CreationCount> CountAccountCreationAsync(string address, CreationLimits limits) => OffSocketThreads(async () =>
    {
        await using var connection = await _counts.OpenConnectionAsync();
        return await CreationWindows.CountAsync(connection, address, limits, _time.GetUtcNow());
    });

    public Task<RoleState?> LoadRoleAsync(uint roleId) => OffSocketThreads(async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RoleQueries.LoadRoleAsync(connection, roleId);
    });

    public Task<RoleState?> ClaimRoleAsync(uint roleId) => OffSocketThreads(async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        string? holder;
        await using (var current = new NpgsqlCommand("SELECT node_id FROM role_leases WHERE role_id = @id FOR UPDATE", connection, transaction))
        {
            current.Parameters.AddWithValue("id", (long)roleId);
            holder = (string?)await current.ExecuteScalarAsync();
        }

        // Waits for the holder's save in flight, which holds the lease row shared until it commits.
        var role = await RoleQueries.LoadRoleAsync(connection, roleId, transaction);
        if (role is null)
        {
            return null;
        }

        long fence;
        await using (var take = new NpgsqlCommand(
            "INSERT INTO role_leases (role_id, node_id, fence) VALUES (@id, @node, 1) " +
            "ON CONFLICT (role_id) DO UPDATE SET node_id = @node, fence = role_leases.fence + 1 RETURNING fence", connection, transaction))
        {
            take.Parameters.AddWithValue("id", (long)roleId);
            take.Parameters.AddWithValue("node", _nodeId);
            fence = (long)(await take.ExecuteScalarAsync())!;
        }

        if (holder is not null && holder != _nodeId)
        {
            // Sent when the transaction commits.
            await using var notify = new NpgsqlCommand("SELECT pg_notify(@channel, @payload)", connection, transaction);
            notify.Parameters.AddWithValue("channel", RoleTakenNotices.Channel);
            notify.Parameters.AddWithValue("payload", RoleTakenNotices.Payload(holder, roleId, fence));
            await notify.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
        _rolesWrittenElsewhere.Enqueue(roleId);
        _fences[roleId] = fence;
        return role;
    });

    // Npgsql's reads finish on socket threads in the server; the caller goes on with game work.
    private static async Task<T> OffSocketThreads<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        finally
        {
            await SocketThreads.Leave();
        }
    }

    public void OnRoleTakenElsewhere(Action<uint> taken) => _takenElsewhere += taken;

    private void RoleTaken(uint roleId, long fence)
    {
        // A notice that arrives after this server took the role back again is old news.
        if (!_fences.TryGetValue(roleId, out long held) || held > fence)
        {
            return;
        }

        _fences.TryRemove(new KeyValuePair<uint, long>(roleId, held));
        _takenElsewhere(roleId);
    }

    public Task SaveRoleAsync(RoleState role) => _saves.SaveAsync(RoleRow.Of(role, _time.GetUtcNow().ToUnixTimeSeconds()), nameof(PostgresGameStore));

    private async Task<IReadOnlySet<uint>> CommitBatchAsync(IReadOnlyCollection<RoleRow> roles)
    {
        if (_writer.State != System.Data.ConnectionState.Open)
        {
            // The connection broke under an earlier batch (a restarted database): start afresh.
            _update.Dispose();
            await _writer.DisposeAsync();
            _writer = await _source.OpenConnectionAsync();
            _update = new RoleUpdate(_writer, LeaseHeld);
        }

        while (_rolesWrittenElsewhere.TryDequeue(out uint roleId))
        {
            _update.Forget(roleId);
        }

        bool committed = false;
        try
        {
            var missing = new HashSet<uint>();
            await using var transaction = await _writer.BeginTransactionAsync();
            var rows = roles as IReadOnlyList<RoleRow> ?? roles.ToList();
            bool[] written = await _update.WriteAllAsync(transaction, rows, role =>
                [("@node", _nodeId), ("@fence", _fences.TryGetValue(role.RoleId, out long held) ? held : 0L)]);
            for (int i = 0; i < rows.Count; i++)
            {
                if (!written[i])
                {
                    missing.Add(rows[i].RoleId);
                    continue;
                }

                await RunHistoryQueries.AppendAsync(transaction, rows[i].RoleId, rows[i].NewRuns);
            }

            await transaction.CommitAsync();
            committed = true;
            return missing;
        }
        finally
        {
            _update.Finished(committed);
        }
    }

    public Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top) => OffSocketThreads(async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RoleQueries.ReadRankingAsync(connection, roleId, top);
    });

    public Task<IReadOnlyList<StoredRun>> ReadRunsAsync(uint roleId) => OffSocketThreads(async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RunHistoryQueries.ReadRunsAsync(connection, roleId);
    });

    public Task<StoredRun?> ReadRunAsync(uint roleId, long runId) => OffSocketThreads(async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RunHistoryQueries.ReadRunAsync(connection, roleId, runId);
    });

    public Task<bool> CanCommitAsync(TimeSpan timeout) => OffSocketThreads(async () =>
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            await using var connection = await _source.OpenConnectionAsync(deadline.Token);
            await using var transaction = await connection.BeginTransactionAsync(deadline.Token);
            await using var command = new NpgsqlCommand(RoleQueries.Probe, connection, transaction);
            await command.ExecuteNonQueryAsync(deadline.Token);
            await transaction.CommitAsync(deadline.Token);
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or OperationCanceledException or TimeoutException)
        {
            return false;
        }
    });

    public void Dispose()
    {
        // A second dispose (a host and its owner both letting go) finds everything closed already.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _saves.Complete();
        _notices.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _update.Dispose();
        _writer.Dispose();
        _source.Dispose();
        _counts.Dispose();
    }
}
