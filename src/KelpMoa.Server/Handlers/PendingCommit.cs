using System.Runtime.CompilerServices;
using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;
using KelpMoa.Server.Operations;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Requests of one role handled but not yet committed: their replies wait here until one save of the
/// role has committed what all of them changed, then go out in order.
/// </summary>
internal sealed class PendingCommit(IGameStore store, Session session, RoleState role, ServerMetrics metrics)
{
    private readonly List<MsgHead> _replies = [];
    private readonly List<(ushort MsgId, long StartedAt)> _requests = [];
    private bool _changed;

    public void Add(ushort msgId, long startedAt, RequestContext context)
    {
        _replies.AddRange(context.Replies);
        _requests.Add((msgId, startedAt));
        _changed |= context.Changed;
    }

    /// <summary>Commits the changes (if any), then sends the replies.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask FlushAsync()
    {
        if (_requests.Count == 0)
        {
            return;
        }

        if (_changed)
        {
            await store.SaveRoleAsync(role);
            role.UnsavedRuns.Clear();
        }

        await session.SendAsync(_replies);
        foreach (var (msgId, startedAt) in _requests)
        {
            metrics.Request(msgId, startedAt);
        }

        _replies.Clear();
        _requests.Clear();
        _changed = false;
    }
}
