using System.Data.Common;

namespace KelpMoa.Server.Storage;

/// <summary>
/// The writer's update of a role row. It remembers the ranking columns it wrote last for each role, and
/// while they stay the same it writes the state alone, which leaves the ranking index untouched.
/// </summary>
internal sealed class RoleUpdate : IDisposable
{
    private const string StateOnly = "UPDATE roles SET state = @state, last_seen = @seen WHERE role_id = @id";

    private readonly DbCommand _full;
    private readonly DbCommand _stateOnly;
    private readonly Func<RoleRow, bool>? _writeState;
    private readonly Dictionary<uint, RankingColumns> _written = [];
    private readonly List<(uint RoleId, RankingColumns Ranking)> _pending = [];

    /// <param name="guard">A condition both statements add, for a store that checks more than that the row exists.</param>
    /// <param name="writeState">
    /// The store's own faster form of the state-only update (inside the open transaction, false when the row
    /// is missing); only without a guard.
    /// </param>
    public RoleUpdate(DbConnection writer, string guard = "", Func<RoleRow, bool>? writeState = null)
    {
        _full = RoleQueries.Command(writer, null, RoleQueries.UpdateRole + guard);
        _stateOnly = RoleQueries.Command(writer, null, StateOnly + guard);
        _writeState = guard.Length == 0 ? writeState : null;
    }

    /// <returns>False when the role has no row or the guard fails.</returns>
    public async Task<bool> WriteAsync(DbTransaction transaction, RoleRow role, params (string Name, object Value)[] guardValues)
    {
        bool unchanged = _written.TryGetValue(role.RoleId, out var last) && last == role.Ranking;
        if (unchanged && _writeState is not null)
        {
            return _writeState(role);
        }

        var command = unchanged ? _stateOnly : _full;
        command.Transaction = transaction;
        if (unchanged)
        {
            RoleQueries.Set(command, "@id", (long)role.RoleId);
            RoleQueries.Set(command, "@state", role.State.ToArray());
            RoleQueries.Set(command, "@seen", role.SavedAt);
        }
        else
        {
            RoleQueries.BindRole(command, role);
            _pending.Add((role.RoleId, role.Ranking));
        }

        foreach (var (name, value) in guardValues)
        {
            RoleQueries.Set(command, name, value);
        }

        return await command.ExecuteNonQueryAsync() == 1;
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
        _stateOnly.Dispose();
    }
}
