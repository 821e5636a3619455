using KelpMoa.Server.Game;
using KelpMoa.Server.Operations;
using Npgsql;

namespace KelpMoa.Server.Storage;

/// <summary>
/// PostgreSQL storage for one or more server nodes sharing a database: the same tables and statements
/// as SQLite, pooled connections for reads and accounts, and one writer connection whose saves that
/// arrive together share one transaction (<see cref="SaveBatcher"/>). A commit is synchronous on the
/// database server, so a reply follows a durable write.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private readonly NpgsqlDataSource _source;
    private readonly SaveBatcher _saves;

    // The save loop's own connection and statements; only that loop touches them.
    private NpgsqlConnection _writer;
    private RoleUpdate _update;
    private readonly TimeProvider _time;
    private readonly ServerMetrics? _metrics;

    public PostgresGameStore(string connectionString, TimeProvider? time = null, ServerMetrics? metrics = null)
    {
        _time = time ?? TimeProvider.System;
        _metrics = metrics;
        _source = NpgsqlDataSource.Create(connectionString);
        try
        {
            _writer = _source.OpenConnection();
            PostgresMigrations.ApplyAsync(_writer).GetAwaiter().GetResult();
        }
        catch
        {
            _source.Dispose();
            throw;
        }

        _update = new RoleUpdate(_writer);

        _saves = new SaveBatcher(CommitBatchAsync, metrics);
    }

    /// <summary>Where the store connects, for the log: host, port, database and user, never the password.</summary>
    public static string Describe(string connectionString)
    {
        var parts = new NpgsqlConnectionStringBuilder(connectionString);
        return "postgresql://" + parts.Username + "@" + parts.Host + ":" + parts.Port + "/" + parts.Database;
    }

    public int SchemaVersion
    {
        get
        {
            using var connection = _source.OpenConnection();
            return PostgresMigrations.CurrentVersionAsync(connection).GetAwaiter().GetResult();
        }
    }

    public async Task<uint?> FindRoleByAccountAsync(string accountKey)
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RoleQueries.FindRoleByAccountAsync(connection, accountKey);
    }

    public async Task<RoleState> CreateAccountAsync(string accountKey, Func<uint, RoleState> createRole)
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
            await RoleQueries.InsertAccountAsync(transaction, accountKey, RoleRow.Of(role), _time.GetUtcNow().ToUnixTimeSeconds());
            await transaction.CommitAsync();
            committed = true;
            return role;
        }
        finally
        {
            _metrics?.Commit(committed, 0, startedAt);
        }
    }

    public async Task<RoleState?> LoadRoleAsync(uint roleId)
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RoleQueries.LoadRoleAsync(connection, roleId);
    }

    public Task SaveRoleAsync(RoleState role) => _saves.SaveAsync(RoleRow.Of(role), nameof(PostgresGameStore));

    private async Task<IReadOnlySet<uint>> CommitBatchAsync(IReadOnlyCollection<RoleRow> roles)
    {
        if (_writer.State != System.Data.ConnectionState.Open)
        {
            // The connection broke under an earlier batch (a restarted database): start afresh.
            _update.Dispose();
            await _writer.DisposeAsync();
            _writer = await _source.OpenConnectionAsync();
            _update = new RoleUpdate(_writer);
        }

        bool committed = false;
        try
        {
            var missing = new HashSet<uint>();
            await using var transaction = await _writer.BeginTransactionAsync();
            foreach (var role in roles)
            {
                if (!await _update.WriteAsync(transaction, role))
                {
                    missing.Add(role.RoleId);
                }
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

    public async Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top)
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await RoleQueries.ReadRankingAsync(connection, roleId, top);
    }

    public async Task<bool> CanCommitAsync(TimeSpan timeout)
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
    }

    public void Dispose()
    {
        _saves.Complete();
        _update.Dispose();
        _writer.Dispose();
        _source.Dispose();
    }
}
