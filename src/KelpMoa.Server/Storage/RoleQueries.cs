/*
 * Runs the parameterised SQL for accounts, role rows and the ranking over a plain DbConnection, so
 * the same text serves either database. The query methods build a command through Command, which
 * binds each value through Set. RoleValues is the one mapping from a RoleRow to parameter names,
 * and both the role insert and UpdateRole depend on those names. Callers own the connection and
 * the transaction; nothing here opens, commits or rolls back.
 */
using System.Data.Common;

namespace KelpMoa.Server.Storage;

/// <summary>
/// The statements SQLite and PostgreSQL share. Every value goes in as a parameter; both providers
/// read the same @name placeholders.
/// </summary>
internal static class RoleQueries
{
    /// <summary>
    /// Ends in its WHERE condition because RoleUpdate appends its guard text directly after it.
    /// </summary>
    public const string UpdateRole =
        "UPDATE roles SET nick_name = @nick, head_id = @head, max_gate = @gate, max_layer = @layer, " +
        "reached_at = @at, state = @state, last_seen = @seen WHERE role_id = @id";

    private const string InsertRole =
        "INSERT INTO roles (role_id, nick_name, head_id, max_gate, max_layer, reached_at, state, last_seen) " +
        "VALUES (@id, @nick, @head, @gate, @layer, @at, @state, @seen)";

    private const string InsertAccount = "INSERT INTO accounts (account_key, role_id, created_at) VALUES (@key, @id, @at)";

    /// <summary>
    /// The order is total: equal gate and layer go to whoever got there first, then to the lower
    /// role id. A role with max_layer 0 is unranked.
    /// </summary>
    private const string Leaders =
        "SELECT role_id, head_id, nick_name, max_gate, max_layer FROM roles WHERE max_layer > 0 " +
        "ORDER BY max_gate DESC, max_layer DESC, reached_at, role_id LIMIT @top";

    /// <summary>
    /// Counts the ranked roles ahead of this one and adds one, so the nested comparisons must
    /// mirror the ORDER BY of Leaders. For a role at gate 3, layer 5, reached at 100, rivals at
    /// gate 4, layer 1 and at gate 3, layer 5, reached at 90 are both ahead, which gives rank 3.
    /// </summary>
    private const string OwnRank =
        "SELECT CASE WHEN me.max_layer = 0 THEN 0 ELSE (SELECT COUNT(*) + 1 FROM roles o WHERE o.max_layer > 0 AND " +
        "(o.max_gate > me.max_gate OR (o.max_gate = me.max_gate AND (o.max_layer > me.max_layer OR " +
        "(o.max_layer = me.max_layer AND (o.reached_at < me.reached_at OR (o.reached_at = me.reached_at AND o.role_id < me.role_id))))))) END " +
        "FROM roles me WHERE me.role_id = @id";

    public const string Probe = "UPDATE store_probe SET probes = probes + 1 WHERE id = 1";

    public static async Task<uint?> FindRoleByAccountAsync(DbConnection connection, string accountKey)
    {
        using var command = Command(connection, null, "SELECT role_id FROM accounts WHERE account_key = @key", ("@key", accountKey));
        object? result = await command.ExecuteScalarAsync();
        // The scalar arrives as a boxed long, which can only be unboxed as long, hence the two
        // casts. Null means no account has this key.
        return result is null ? null : (uint)(long)result;
    }

    public static async Task<Game.RoleState?> LoadRoleAsync(DbConnection connection, uint roleId, DbTransaction? transaction = null)
    {
        using var command = Command(connection, transaction, "SELECT state FROM roles WHERE role_id = @id", ("@id", (long)roleId));
        // A missing row gives null, which RoleRow.Read passes on as null.
        return RoleRow.Read(await command.ExecuteScalarAsync());
    }

    /// <summary>Inserts the role and the account that leads to it, inside the caller's transaction.</summary>
    public static async Task InsertAccountAsync(DbTransaction transaction, string accountKey, RoleRow role, long createdAt)
    {
        // The role goes in before the account that points to it. A failure in either insert
        // reaches the caller, whose rollback removes both.
        using (var command = Command(transaction.Connection!, transaction, InsertRole))
        {
            BindRole(command, role);
            await command.ExecuteNonQueryAsync();
        }

        using (var command = Command(transaction.Connection!, transaction, InsertAccount,
            ("@key", accountKey), ("@id", (long)role.RoleId), ("@at", createdAt)))
        {
            await command.ExecuteNonQueryAsync();
        }
    }

    public static async Task<RankingSnapshot> ReadRankingAsync(DbConnection connection, uint roleId, int top)
    {
        var leaders = new List<RankEntry>();
        // The block closes the reader before the rank query starts, since an Npgsql connection
        // serves one open reader at a time.
        using (var command = Command(connection, null, Leaders, ("@top", top)))
        {
            using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                leaders.Add(new RankEntry((uint)reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4)));
            }
        }

        using (var command = Command(connection, null, OwnRank, ("@id", (long)roleId)))
        {
            object? rank = await command.ExecuteScalarAsync();
            // A role without a row yields no scalar and gets 0, the same as an unranked one.
            return new RankingSnapshot(leaders, rank is long value ? (int)value : 0);
        }
    }

    /// <summary>Sets the parameters of <see cref="UpdateRole"/> (or an insert of a role) to <paramref name="role"/>, adding them on first use.</summary>
    public static void BindRole(DbCommand command, RoleRow role)
    {
        // RoleValues copies the state out of its pooled array, so the row must not be disposed
        // before this, but may be afterwards.
        foreach (var (name, value) in RoleValues(role))
        {
            Set(command, name, value);
        }
    }

    /// <summary>The parameters of <see cref="UpdateRole"/> for <paramref name="role"/>.</summary>
    public static (string Name, object Value)[] RoleValues(RoleRow role) =>
    [
        ("@id", (long)role.RoleId), ("@nick", role.Ranking.NickName), ("@head", (int)role.Ranking.HeadId),
        ("@gate", role.Ranking.Gate), ("@layer", role.Ranking.Layer), ("@at", role.Ranking.ReachedAt),
        ("@state", role.State.ToArray()), ("@seen", role.SavedAt),
    ];

    /// <summary>
    /// The caller disposes the command. A null transaction leaves it unassigned.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            Set(command, name, value);
        }

        return command;
    }

    /// <summary>Gives a parameter its value, adding it on first use, so a prepared command is reused.</summary>
    public static void Set(DbCommand command, string name, object value)
    {
        // On a reused command only the value changes; parameters not set again keep their previous
        // values.
        if (command.Parameters.Contains(name))
        {
            command.Parameters[name].Value = value;
            return;
        }

        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
