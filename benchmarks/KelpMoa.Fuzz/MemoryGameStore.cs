/*
 * Implements the game store with dictionaries, with one lock around each access to them. Roles are
 * held as serialized text, so a loaded role is a fresh object and changes to it reach the store
 * only through SaveRoleAsync. Account creation is counted in time windows per address and overall,
 * and finished runs are kept per role, newest first. The methods complete synchronously and return
 * finished tasks. Rankings are not kept: ReadRankingAsync gives an empty one.
 */
using System.Text.Json;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;

namespace KelpMoa.Fuzz;

/// <summary>Roles kept as JSON in memory, so the router's requests are not bound by a disk.</summary>
public sealed class MemoryGameStore : IGameStore
{
    private const int MaxRuns = 30;

    private readonly object _gate = new();
    private readonly Dictionary<string, uint> _accounts = [];
    private readonly Dictionary<uint, string> _roles = [];
    /// <summary>
    /// Keyed by address, with "*" for the window that counts creations from all addresses together.
    /// </summary>
    private readonly Dictionary<string, (DateTimeOffset Start, int Taken, bool Refused)> _creationWindows = [];
    private readonly Dictionary<uint, List<StoredRun>> _runs = [];
    private uint _nextRoleId = 10001;
    private long _nextRunId = 1;

    public Task<uint?> FindRoleByAccountAsync(string accountKey)
    {
        lock (_gate)
        {
            return Task.FromResult<uint?>(_accounts.TryGetValue(accountKey, out uint id) ? id : null);
        }
    }

    public Task<RoleState> CreateAccountAsync(string accountKey, Func<uint, RoleState> createRole)
    {
        lock (_gate)
        {
            // The id is used up even if a later step throws. Add throws on an account key already
            // present, and because it runs before the role is stored, the existing account keeps
            // its role.
            var role = createRole(_nextRoleId++);
            _accounts.Add(accountKey, role.RoleId);
            _roles[role.RoleId] = JsonSerializer.Serialize(role);
            return Task.FromResult(role);
        }
    }

    public Task<CreationCount> CountAccountCreationAsync(string address, CreationLimits limits)
    {
        var now = TimeProvider.System.GetUtcNow();
        lock (_gate)
        {
            // Expired windows go first, so the lookups below see only running ones. Removing
            // entries while enumerating a Dictionary is allowed in modern .NET.
            foreach (var (scope, window) in _creationWindows)
            {
                if (window.Start + limits.Window <= now)
                {
                    _creationWindows.Remove(scope);
                }
            }

            // An address without a window gets one starting now, which is stored only further
            // down.
            var own = _creationWindows.GetValueOrDefault(address, (Start: now, Taken: 0, Refused: false));
            var all = _creationWindows.GetValueOrDefault("*", (Start: now, Taken: 0, Refused: false));
            // The address limit is tested first and wins when both are reached. With PerAddress 3,
            // the creations that find Taken at 0, 1 and 2 pass, and the fourth is refused.
            var reached = own.Taken >= limits.PerAddress ? CreationLimit.PerAddress
                : all.Taken >= limits.Overall ? CreationLimit.Overall
                : CreationLimit.None;
            if (reached == CreationLimit.None)
            {
                _creationWindows[address] = own with { Taken = own.Taken + 1 };
                _creationWindows["*"] = all with { Taken = all.Taken + 1 };
                return Task.FromResult(new CreationCount(reached));
            }

            // A refusal marks the address but leaves Taken alone. The result carries own.Refused
            // from before this update: false for the first refusal in a window, true for later
            // ones.
            _creationWindows[address] = own with { Refused = true };
            // The time returned is when the window that refused ends, so it must come from the
            // limit that was reached.
            var refusing = reached == CreationLimit.PerAddress ? own : all;
            return Task.FromResult(new CreationCount(reached, own.Refused, refusing.Start + limits.Window));
        }
    }

    public Task<RoleState?> LoadRoleAsync(uint roleId)
    {
        lock (_gate)
        {
            return Task.FromResult(_roles.TryGetValue(roleId, out string? json) ? JsonSerializer.Deserialize<RoleState>(json) : null);
        }
    }

    /// <summary>The stored text of a role, to compare before and after.</summary>
    public string? StoredJson(uint roleId)
    {
        lock (_gate)
        {
            return _roles.GetValueOrDefault(roleId);
        }
    }

    public Task SaveRoleAsync(RoleState role)
    {
        string json = JsonSerializer.Serialize(role);
        lock (_gate)
        {
            _roles[role.RoleId] = json;
            var runs = _runs.TryGetValue(role.RoleId, out var kept) ? kept : _runs[role.RoleId] = [];
            // A run may be handed in again on a later save, so RunNo decides whether it is new.
            // Where is evaluated lazily, one run at a time, so a number repeated within
            // UnsavedRuns is caught too.
            foreach (var run in role.UnsavedRuns.Where(r => !runs.Any(k => k.Run.RunNo == r.RunNo)))
            {
                runs.Insert(0, new StoredRun(_nextRunId++, run));
            }

            // The count bound only: the fuzzer's runs are far from the stores' byte bound.
            if (runs.Count > MaxRuns)
            {
                // New runs go in at index 0, so the tail holds the oldest. With 29 kept and 3
                // added, the 2 from index 30 on are dropped.
                runs.RemoveRange(MaxRuns, runs.Count - MaxRuns);
            }
        }

        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<StoredRun>> ReadRunsAsync(uint roleId)
    {
        lock (_gate)
        {
            // Copied under the lock, so a later save does not change the list the caller holds.
            return Task.FromResult<IReadOnlyList<StoredRun>>(_runs.GetValueOrDefault(roleId)?.ToList() ?? []);
        }
    }

    public Task<StoredRun?> ReadRunAsync(uint roleId, long runId)
    {
        lock (_gate)
        {
            return Task.FromResult(_runs.GetValueOrDefault(roleId)?.Find(r => r.RunId == runId));
        }
    }

    public Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top) =>
        Task.FromResult(new RankingSnapshot([], 0));

    public Task<bool> CanCommitAsync(TimeSpan timeout) => Task.FromResult(true);

    public void Dispose()
    {
    }
}
