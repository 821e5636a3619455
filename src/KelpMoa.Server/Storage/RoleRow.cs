using System.Text.Json;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>The columns of a role row the ranking reads; they change far less often than the state.</summary>
internal readonly record struct RankingColumns(string NickName, ushort HeadId, int Gate, int Layer, long ReachedAt);

/// <summary>
/// A role as both stores keep it: the state as the UTF-8 bytes of its JSON document beside the columns
/// the ranking orders by, so the ranking is a plain indexed query in either engine. The caller
/// serialises, so the writer does not; the same goes for the runs the save adds to the history.
/// </summary>
internal sealed record RoleRow(uint RoleId, RankingColumns Ranking, byte[] State, IReadOnlyList<HistoryRow> NewRuns)
{
    public static RoleRow Of(RoleState role) =>
        new(role.RoleId, new RankingColumns(role.NickName, role.HeadId, role.Progress.Gate, role.Progress.Layer, role.Progress.ReachedAt),
            JsonSerializer.SerializeToUtf8Bytes(role, RoleJson.Default.RoleState), role.UnsavedRuns.Select(RunHistoryRows.Of).ToList());

    // Rows written by earlier servers hold the document as text.
    public static RoleState? Read(object? state) => state switch
    {
        byte[] utf8 => JsonSerializer.Deserialize(utf8, RoleJson.Default.RoleState),
        string text => JsonSerializer.Deserialize(text, RoleJson.Default.RoleState),
        _ => null,
    };
}
