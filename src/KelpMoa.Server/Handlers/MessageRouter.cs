using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Net;
using KelpMoa.Server.Operations;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Routes each frame to the handler of its id. Only the login is accepted before a successful login;
/// an unknown id closes the session. A request runs under its role's gate, its changes are committed,
/// then its replies go out in the order the handler produced them.
/// </summary>
public sealed class MessageRouter(IGameStore store, RoleRegistry registry, TimeProvider time, ServerLog log, ServerMetrics metrics) : IFrameHandler
{
    private readonly Dictionary<ushort, Func<RequestContext, byte[], ValueTask>> _routes = [];
    private Func<Session, byte[], ValueTask>? _login;

    public void OnLogin(Func<Session, C2S_Request_Login, ValueTask> handler) =>
        _login = (session, body) => handler(session, StrictDecoder.Decode<C2S_Request_Login>(MsgIDDefines.C2S_REQUEST_LOGIN_ID, body));

    public void On<T>(ushort msgId, Action<RequestContext, T> handler) where T : MsgHead, new() =>
        _routes.Add(msgId, (context, body) =>
        {
            handler(context, StrictDecoder.Decode<T>(msgId, body));
            return ValueTask.CompletedTask;
        });

    public void OnAsync<T>(ushort msgId, Func<RequestContext, T, Task> handler) where T : MsgHead, new() =>
        _routes.Add(msgId, async (context, body) => await handler(context, StrictDecoder.Decode<T>(msgId, body)));

    public async ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body)
    {
        if (msgId == MsgIDDefines.C2S_REQUEST_LOGIN_ID && _login is not null)
        {
            await _login(session, body);
            return;
        }

        if (!_routes.TryGetValue(msgId, out var route))
        {
            throw new FrameException("unknown message id " + msgId);
        }

        if (session.Tag is not RoleHandle handle)
        {
            throw new FrameException("message " + msgId + " before login");
        }

        long startedAt = metrics.Timestamp();
        await handle.Gate.WaitAsync();
        try
        {
            if (handle.Owner != session || handle.Evicted)
            {
                return;
            }

            var context = new RequestContext(session, handle.State, time, log, metrics);
            await route(context, body);
            if (context.Changed)
            {
                await store.SaveRoleAsync(handle.State);
            }

            await session.SendAsync(context.Replies);
            metrics.Request(msgId, startedAt);
        }
        catch (Exception e) when (e is not FrameException)
        {
            // The state in memory may be ahead of the database now; drop it so the next login reloads.
            log.Error("request " + msgId + " failed: " + e.Message, session.Id, session.RoleId);
            registry.ReleaseOwnedBy(handle, session);
            session.Close("server error while handling " + msgId);
        }
        finally
        {
            handle.Gate.Release();
        }
    }

    public void OnSessionClosed(Session session)
    {
        if (session.Tag is RoleHandle handle)
        {
            _ = ReleaseAsync(handle, session);
        }

        string reason = session.CloseReason ?? "closed";
        int refusals = session.RefusalLines.Withheld;
        int lines = session.RequestLines.Withheld;
        string withheld = refusals == 0 && lines == 0 ? ""
            : ", " + refusals + " more refusals and " + lines + " more lines not logged";
        log.Info("session ended (" + reason + ")" + withheld, session.Id, session.RoleId,
            new LogFields { ["reason"] = reason, ["refusals_not_logged"] = refusals, ["lines_not_logged"] = lines });
    }

    private async Task ReleaseAsync(RoleHandle handle, Session session)
    {
        await handle.Gate.WaitAsync();
        try
        {
            registry.ReleaseOwnedBy(handle, session);
        }
        finally
        {
            handle.Gate.Release();
        }
    }
}
