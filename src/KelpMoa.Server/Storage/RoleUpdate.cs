using System.Data.Common;

namespace KelpMoa.Server.Storage;

/// <summary>
/// The writer's update of a role row. It remembers the ranking columns it wrote last for each role, and
/// while they stay the same the state is written alone, which leaves the ranking index untouched.
/// </summary>
internal sealed class RoleUpdate : IDisposable
{
    private const string StateOnly = "UPDATE roles SET state = @state, last_seen = @seen WHERE role_id = @id";

    private readonly DbConnection _writer;
    private readonly string _guard;
    private readonly DbCommand _full;
    private readonly Dictionary<uint, RankingColumns> _written = [];
    private readonly List<(uint RoleId, RankingColumns Ranking)> _pending = [];

    /// <param name="guard">A condition both statements add, for a store that checks more than that the row exists.</param>
    public RoleUpdate(DbConnection writer, string guard = "")
    {
        _writer = writer;
        _guard = guard;
        _full = RoleQueries.Command(writer, null, RoleQueries.UpdateRole + guard);
    }

    /// <summary>Writes the whole row, ranking columns included; only for a store without a guard.</summary>
    /// <returns>False when the role has no row.</returns>
    public async Task<bool> WriteFullAsync(DbTransaction transaction, RoleRow role)
    {
        _full.Transaction = transaction;
        foreach (var (name, value) in Values(role, unchanged: false))
        {
            RoleQueries.Set(_full, name, value);
        }

        return await _full.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>
    /// Writes every role in one round trip to the database (a batch of statements run in order), where one
    /// statement after another would wait for the database once per role.
    /// </summary>
    /// <returns>Per role, in order: false when it has no row or the guard fails.</returns>
    public async Task<bool[]> WriteAllAsync(DbTransaction transaction, IReadOnlyList<RoleRow> roles, Func<RoleRow, (string Name, object Value)[]> guardValues)
    {
        using DbBatch batch = _writer.CreateBatch();
        batch.Transaction = transaction;
        foreach (var role in roles)
        {
            bool unchanged = Unchanged(role);
            DbBatchCommand command = batch.CreateBatchCommand();
            command.CommandText = (unchanged ? StateOnly : RoleQueries.UpdateRole) + _guard;
            foreach (var (name, value) in Values(role, unchanged).Concat(guardValues(role)))
            {
                DbParameter parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }

            batch.BatchCommands.Add(command);
        }

        await batch.ExecuteNonQueryAsync();
        return batch.BatchCommands.Select(command => command.RecordsAffected == 1).ToArray();
    }

    /// <summary>True when the last committed full write of the role had these ranking columns (so its row exists).</summary>
    public bool Unchanged(RoleRow role) => _written.TryGetValue(role.RoleId, out var last) && last == role.Ranking;

    /// <summary>The statement's own parameters; a full write is remembered until the transaction ends.</summary>
    private (string Name, object Value)[] Values(RoleRow role, bool unchanged)
    {
        if (unchanged)
        {
            return [("@id", (long)role.RoleId), ("@state", role.State.ToArray()), ("@seen", role.SavedAt)];
        }

        _pending.Add((role.RoleId, role.Ranking));
        return RoleQueries.RoleValues(role);
    }

    /// <summary>The transaction holding the writes since the last call has ended; only a commit makes their ranking columns the stored ones.</summary>
    public void Finished(bool committed)
    {
        if (committed)
        {
            foreach (var (roleId, ranking) in _pending)
            {
                _written[roleId] = ranking;
            }
        }

        _pending.Clear();
    }

    /// <summary>Another writer may have changed the role's row since: write its ranking columns again next time.</summary>
    public void Forget(uint roleId) => _written.Remove(roleId);

    public void Dispose()
    {
        _full.Dispose();
    }
}
