using System.Runtime.CompilerServices;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Requests of one role handled but not yet committed: their replies wait here until one save of the
/// role has committed what all of them changed, then go out in order. A role keeps one for as long as it
/// is logged in, with one <see cref="RequestContext"/>; only the holder of its gate uses them.
/// </summary>
internal sealed class PendingCommit(IGameStore store, RoleState role, ServerMetrics metrics, RequestContext context)
{
    private readonly List<MsgHead> _replies = [];
    private readonly List<(ushort MsgId, long StartedAt)> _requests = [];
    private Session _session = null!;
    private bool _changed;

    /// <summary>Starts a batch of <paramref name="session"/>'s requests; whatever a failed batch left is dropped.</summary>
    public void Start(Session session)
    {
        _session = session;
        _replies.Clear();
        _requests.Clear();
        _changed = false;
    }

    /// <summary>The context for the next request of the batch.</summary>
    public RequestContext NextRequest()
    {
        context.Start(_session);
        return context;
    }

    public void Add(ushort msgId, long startedAt)
    {
        context.MoveRepliesTo(_replies);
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

        await _session.SendAsync(_replies);
        foreach (var (msgId, startedAt) in _requests)
        {
            metrics.Request(msgId, startedAt);
        }

        _replies.Clear();
        _requests.Clear();
        _changed = false;
    }
}
