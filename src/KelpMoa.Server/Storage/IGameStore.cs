using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Where roles live. Every call is one transaction; a call that returns has committed. Accounts are
/// found by a key derived from the account name, never by the name itself.
/// </summary>
public interface IGameStore : IDisposable
{
    Task<uint?> FindRoleByAccountAsync(string accountKey);

    /// <summary>Creates an account and its role together; <paramref name="createRole"/> receives the new role id.</summary>
    Task<RoleState> CreateAccountAsync(string accountKey, Func<uint, RoleState> createRole);

    /// <summary>
    /// Counts one new account from <paramref name="address"/> against <paramref name="limits"/>, the same
    /// count for every server on this store; a refused account is not counted.
    /// </summary>
    Task<CreationCount> CountAccountCreationAsync(string address, CreationLimits limits);

    Task<RoleState?> LoadRoleAsync(uint roleId);

    /// <summary>
    /// Loads the role for a login on this server and makes this server the only one whose saves of it
    /// go through; a server that held it hears of it through <see cref="OnRoleTakenElsewhere"/>. A store
    /// that only one server uses has nothing to take, so it just loads.
    /// </summary>
    Task<RoleState?> ClaimRoleAsync(uint roleId) => LoadRoleAsync(roleId);

    /// <summary>Calls <paramref name="taken"/> with the id of a role this server held once a login on another server took it.</summary>
    void OnRoleTakenElsewhere(Action<uint> taken)
    {
    }

    Task SaveRoleAsync(RoleState role);

    Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top);

    /// <summary>The role's kept runs, newest first. A save writes the role's <see cref="RoleState.UnsavedRuns"/> in its transaction.</summary>
    Task<IReadOnlyList<StoredRun>> ReadRunsAsync(uint roleId);

    /// <summary>The role's run of that id; null when the role has none of it (a run of another role included).</summary>
    Task<StoredRun?> ReadRunAsync(uint roleId, long runId);

    /// <summary>Commits a tiny write of its own; false when that fails or takes longer than <paramref name="timeout"/>.</summary>
    Task<bool> CanCommitAsync(TimeSpan timeout);
}

/// <summary>A run of a role's history and the id the store gave it.</summary>
public sealed record StoredRun(long RunId, FinishedRun Run);

public sealed record RankEntry(uint RoleId, int HeadId, string NickName, int Gate, int Layer);

/// <summary>The leading entries and the asking role's own rank (0 when it has no progress yet).</summary>
public sealed record RankingSnapshot(IReadOnlyList<RankEntry> Leaders, int OwnRank);
