using System.Text.Json;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;

namespace KelpMoa.Fuzz;

/// <summary>Roles kept as JSON in memory, so the router's requests are not bound by a disk.</summary>
public sealed class MemoryGameStore : IGameStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, uint> _accounts = [];
    private readonly Dictionary<uint, string> _roles = [];
    private uint _nextRoleId = 10001;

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
            var role = createRole(_nextRoleId++);
            _accounts.Add(accountKey, role.RoleId);
            _roles[role.RoleId] = JsonSerializer.Serialize(role);
            return Task.FromResult(role);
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
        }

        return Task.CompletedTask;
    }

    public Task<RankingSnapshot> ReadRankingAsync(uint roleId, int top) =>
        Task.FromResult(new RankingSnapshot([], 0));

    public Task<bool> CanCommitAsync(TimeSpan timeout) => Task.FromResult(true);

    public void Dispose()
    {
    }
}
