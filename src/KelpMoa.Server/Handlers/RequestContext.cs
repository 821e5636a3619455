using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// One request of a logged-in role: the state it may change and the replies it collects. The router
/// commits a changed state before it sends any reply, and reuses one context for a role's requests.
/// </summary>
public sealed class RequestContext(RoleState role, TimeProvider time, ServerLog log, ServerMetrics metrics)
{
    private readonly List<MsgHead> _replies = [];

    public Session Session { get; private set; } = null!;

    public RoleState Role { get; } = role;

    public DateTimeOffset Now => time.GetUtcNow();

    public ServerMetrics Metrics { get; } = metrics;

    public bool Changed { get; private set; }

    public void Reply(MsgHead message) => _replies.Add(message);

    /// <summary>Hands the request's replies to the batch; the context keeps none after its request.</summary>
    internal void MoveRepliesTo(List<MsgHead> batch)
    {
        batch.AddRange(_replies);
        _replies.Clear();
    }

    /// <summary>Begins the next request, of <paramref name="session"/>: no replies, nothing changed.</summary>
    internal void Start(Session session)
    {
        Session = session;
        _replies.Clear();
        Changed = false;
    }

    public void MarkChanged() => Changed = true;

    public void Info(string line)
    {
        if (Session.RequestLines.TryTake())
        {
            log.Info(line, Session.Id, Role.RoleId);
        }
    }

    /// <summary>
    /// Logs a request that the rules do not allow (the session's first few in full, the rest as a count at
    /// its end); the caller sends the server's own state back.
    /// </summary>
    public void Refuse(ushort msgId, string reason)
    {
        Metrics.Refusal(msgId);
        if (Session.RefusalLines.TryTake())
        {
            log.Warn("refused " + msgId + ": " + reason, Session.Id, Role.RoleId, new LogFields { ["msg_id"] = msgId, ["reason"] = reason });
        }
    }
}
