using KelpMoa.Server.Net;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Operations;

/// <summary>Healthy while the listener takes connections and the store can commit; otherwise names what is wrong.</summary>
public sealed class HealthCheck(Listener listener, IGameStore store)
{
    /// <summary>A probe that waits longer than this counts as a store that cannot commit.</summary>
    public static readonly TimeSpan StoreProbeTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Null when healthy.</summary>
    public async Task<string?> ProblemAsync()
    {
        if (!listener.IsAccepting)
        {
            return "not accepting connections";
        }

        return await store.CanCommitAsync(StoreProbeTimeout) ? null : "store cannot commit";
    }
}
