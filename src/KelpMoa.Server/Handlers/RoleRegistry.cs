using System.Collections.Concurrent;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Handlers;

/// <summary>The roles that are logged in, by role id; at most one session owns a role.</summary>
public sealed class RoleRegistry
{
    private readonly ConcurrentDictionary<uint, RoleHandle> _handles = new();

    public int Count => _handles.Count;

    /// <summary>
    /// Makes <paramref name="session"/> the owner of the role, closing any older session of it, and
    /// returns the handle. <paramref name="load"/> reads the role when it is not logged in anywhere.
    /// </summary>
    public async Task<RoleHandle?> ClaimAsync(uint roleId, Session session, Func<Task<RoleState?>> load)
    {
        while (true)
        {
            if (_handles.TryGetValue(roleId, out var existing))
            {
                await existing.Gate.WaitAsync();
                try
                {
                    if (existing.Evicted)
                    {
                        continue;
                    }

                    var older = existing.Owner;
                    existing.Owner = session;
                    older.Close("replaced by a new login of the same role");
                    return existing;
                }
                finally
                {
                    existing.Gate.Release();
                }
            }

            var state = await load();
            if (state is null)
            {
                return null;
            }

            var handle = new RoleHandle(state, session);
            if (_handles.TryAdd(roleId, handle))
            {
                return handle;
            }
        }
    }

    /// <summary>A login on another server took the role: its session here ends, and its state here is dropped unsaved.</summary>
    public async Task EndTakenElsewhereAsync(uint roleId)
    {
        if (!_handles.TryGetValue(roleId, out var handle))
        {
            return;
        }

        await handle.Gate.WaitAsync();
        try
        {
            if (!handle.Evicted)
            {
                handle.Evicted = true;
                _handles.TryRemove(new KeyValuePair<uint, RoleHandle>(roleId, handle));
                handle.Owner.Close("the role logged in on another server");
            }
        }
        finally
        {
            handle.Gate.Release();
        }
    }

    /// <summary>Forgets the role if <paramref name="session"/> still owns it; the caller holds the gate.</summary>
    public void ReleaseOwnedBy(RoleHandle handle, Session session)
    {
        if (handle.Owner == session && !handle.Evicted)
        {
            handle.Evicted = true;
            _handles.TryRemove(new KeyValuePair<uint, RoleHandle>(handle.State.RoleId, handle));
        }
    }
}
