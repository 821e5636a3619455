using KelpMoa.Server.Game;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// A role that is logged in: its state, the session that owns it and the gate that lets one request
/// at a time touch it. A second login takes the handle over and closes the older session.
/// </summary>
public sealed class RoleHandle(RoleState state, Session owner)
{
    public SemaphoreSlim Gate { get; } = new(1, 1);

    public RoleState State { get; } = state;

    public Session Owner { get; set; } = owner;

    /// <summary>Set when the handle left the registry; its state must not be used any more.</summary>
    public bool Evicted { get; set; }

    /// <summary>The router's bookkeeping of the requests in hand, made at the role's first request.</summary>
    internal PendingCommit? Pending { get; set; }
}
