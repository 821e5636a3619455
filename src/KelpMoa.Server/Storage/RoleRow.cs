using System.Buffers;
using System.Text.Json;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>The columns of a role row the ranking reads; they change far less often than the state.</summary>
internal readonly record struct RankingColumns(string NickName, ushort HeadId, int Gate, int Layer, long ReachedAt);

/// <summary>
/// A role as both stores keep it: the state as its compact document (<see cref="CompactRoleDocument"/>)
/// beside the columns the ranking orders by, so the ranking is a plain indexed query in either engine.
/// The caller serialises, so the writer does not; the same goes for the runs the save adds to the history.
/// The document lives in a pooled array until <see cref="Dispose"/>, once its save has finished: a busy
/// server saves a hundred thousand times a second, and arrays queued for the writer outlive the
/// collections that meet them.
/// </summary>
internal sealed class RoleRow : IDisposable
{
    private const int TypicalStateBytes = 1024;

    // Documents are rented where sessions run and returned on the writer, hundreds per commit; the shared
    // pool keeps a few arrays per core, so most returns would be dropped and most rents allocate again.
    private static readonly ArrayPool<byte> _documents = ArrayPool<byte>.Create(maxArrayLength: 1024 * 1024, maxArraysPerBucket: 2048);

    private byte[]? _state;
    private readonly int _stateLength;

    private RoleRow(uint roleId, RankingColumns ranking, (byte[] Array, int Length) state, IReadOnlyList<HistoryRow> newRuns, long savedAt)
    {
        RoleId = roleId;
        SavedAt = savedAt;
        Ranking = ranking;
        (_state, _stateLength) = state;
        NewRuns = newRuns;
    }

    public uint RoleId { get; }

    public RankingColumns Ranking { get; }

    /// <summary>When the save was asked for (s), stored as the role's last_seen for support.</summary>
    public long SavedAt { get; }

    public IReadOnlyList<HistoryRow> NewRuns { get; }

    public ReadOnlySpan<byte> State => (_state ?? throw new ObjectDisposedException(nameof(RoleRow))).AsSpan(0, _stateLength);

    public static RoleRow Of(RoleState role, long savedAt)
    {
        var document = new CompactWriter(_documents, TypicalStateBytes);
        try
        {
            CompactRoleDocument.Write(role, document);
        }
        catch
        {
            _documents.Return(document.Detach().Array);
            throw;
        }

        var newRuns = role.UnsavedRuns.Count == 0 ? Array.Empty<HistoryRow>() : role.UnsavedRuns.Select(RunHistoryRows.Of).ToArray();
        return new RoleRow(role.RoleId, new RankingColumns(role.NickName, role.HeadId, role.Progress.Gate, role.Progress.Layer, role.Progress.ReachedAt),
            document.Detach(), newRuns, savedAt);
    }

    // Rows written by earlier servers hold JSON, as UTF-8 bytes or as text.
    public static RoleState? Read(object? state) => state switch
    {
        byte[] { Length: > 0 } document when document[0] != (byte)'{' => CompactRoleDocument.Read(document),
        byte[] utf8 => JsonSerializer.Deserialize(utf8, RoleJson.Default.RoleState),
        string text => JsonSerializer.Deserialize(text, RoleJson.Default.RoleState),
        _ => null,
    };

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _state, null) is { } state)
        {
            _documents.Return(state);
        }
    }
}
