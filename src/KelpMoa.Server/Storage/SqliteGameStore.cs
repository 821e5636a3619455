using System.Text.Json;
using KelpMoa.Server.Game;
using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>
/// SQLite storage: WAL journal, one writer connection serialised by a gate, explicit commits. Role
/// state is a JSON document beside the columns the ranking orders by, so a second engine needs only
/// the same three tables.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const uint FirstRoleId = 10001;

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = false };

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteGameStore(string path, bool fullSync = false)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        Execute(_writer, "PRAGMA journal_mode=WAL;");
        // With WAL, NORMAL keeps every commit across a killed process; FULL also across power loss.
        Execute(_writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        Execute(_writer, "PRAGMA foreign_keys=ON;");
        SchemaMigrations.Apply(_writer);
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
                command.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                command.ExecuteNonQuery();
            }

            transaction.Commit();
            return role;
        }
        finally
        {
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
        return result is string text ? JsonSerializer.Deserialize<RoleState>(text, _json) : null;
    }

    public async Task SaveRoleAsync(RoleState role)
    {
        await _writeGate.WaitAsync();
        try
        {
            using var transaction = _writer.BeginTransaction();
            using var command = Command(transaction,
                "UPDATE roles SET nick_name = $nick, head_id = $head, max_gate = $gate, max_layer = $layer, " +
                "reached_at = $at, state = $state WHERE role_id = $id");
            BindRole(command, role);
            if (command.ExecuteNonQuery() != 1)
            {
                throw new InvalidOperationException("role " + role.RoleId + " is not stored");
            }

            transaction.Commit();
        }
        finally
        {
            _writeGate.Release();
        }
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

    public void Dispose()
    {
        _writeGate.Wait();
        try
        {
            Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            _writer.Dispose();
            SqliteConnection.ClearAllPools();
        }
        finally
        {
            _writeGate.Release();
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
        command.Parameters.AddWithValue("$state", JsonSerializer.Serialize(role, _json));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
