using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>The columns of a role row the ranking reads; they change far less often than the state.</summary>
internal readonly record struct RankingColumns(string NickName, ushort HeadId, int Gate, int Layer, long ReachedAt);

/// <summary>
/// The writer's update of a role row. It remembers the ranking columns it wrote last for each role, and
/// while they stay the same it writes the state alone, which leaves the ranking index untouched.
/// </summary>
internal sealed class RoleUpdate : IDisposable
{
    private readonly SqliteCommand _full;
    private readonly SqliteCommand _stateOnly;
    private readonly Dictionary<uint, RankingColumns> _written = [];
    private readonly List<(uint RoleId, RankingColumns Ranking)> _pending = [];

    public RoleUpdate(SqliteConnection writer)
    {
        _full = Prepare(writer,
            "UPDATE roles SET nick_name = $nick, head_id = $head, max_gate = $gate, max_layer = $layer, " +
            "reached_at = $at, state = $state WHERE role_id = $id",
            "$id", "$nick", "$head", "$gate", "$layer", "$at", "$state");
        _stateOnly = Prepare(writer, "UPDATE roles SET state = $state WHERE role_id = $id", "$id", "$state");
    }

    /// <returns>False when the role has no row.</returns>
    public bool Write(SqliteTransaction transaction, uint roleId, RankingColumns ranking, byte[] state)
    {
        bool unchanged = _written.TryGetValue(roleId, out var last) && last == ranking;
        var command = unchanged ? _stateOnly : _full;
        command.Transaction = transaction;
        command.Parameters["$id"].Value = (long)roleId;
        command.Parameters["$state"].Value = state;
        if (!unchanged)
        {
            command.Parameters["$nick"].Value = ranking.NickName;
            command.Parameters["$head"].Value = (int)ranking.HeadId;
            command.Parameters["$gate"].Value = ranking.Gate;
            command.Parameters["$layer"].Value = ranking.Layer;
            command.Parameters["$at"].Value = ranking.ReachedAt;
            _pending.Add((roleId, ranking));
        }

        return command.ExecuteNonQuery() == 1;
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

    public void Dispose()
    {
        _full.Dispose();
        _stateOnly.Dispose();
    }

    private static SqliteCommand Prepare(SqliteConnection writer, string sql, params string[] parameters)
    {
        var command = writer.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }
}
