using System.Runtime.CompilerServices;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Routes each frame to the handler of its id. Only the login is accepted before a successful login;
/// an unknown id closes the session. A request runs under its role's gate, its changes are committed,
/// then its replies go out in the order the handler produced them. Requests of a role that arrived
/// together run one after another under one gate and one commit, and their replies follow that commit.
/// </summary>
public sealed class MessageRouter(IGameStore store, RoleRegistry registry, TimeProvider time, ServerLog log, ServerMetrics metrics) : IFrameHandler
{
    private readonly Dictionary<ushort, Route> _routes = [];
    private Func<Session, byte[], ValueTask>? _login;

    public void OnLogin(Func<Session, C2S_Request_Login, ValueTask> handler) =>
        _login = (session, body) => handler(session, StrictDecoder.Decode<C2S_Request_Login>(MsgIDDefines.C2S_REQUEST_LOGIN_ID, body));

    public void On<T>(ushort msgId, Action<RequestContext, T> handler) where T : MsgHead, new() =>
        _routes.Add(msgId, new Route((context, body) =>
        {
            handler(context, StrictDecoder.Decode<T>(msgId, body));
            return ValueTask.CompletedTask;
        }, ReadsStore: false));

    /// <summary>A handler that reads the store: changes of the requests before it are committed first, so it reads them.</summary>
    public void OnAsync<T>(ushort msgId, Func<RequestContext, T, Task> handler) where T : MsgHead, new() =>
        _routes.Add(msgId, new Route(async (context, body) => await handler(context, StrictDecoder.Decode<T>(msgId, body)), ReadsStore: true));

    public ValueTask HandleFrameAsync(Session session, ushort msgId, byte[] body) =>
        HandleFramesAsync(session, [new ReceivedFrame(msgId, body)]);

    // Pooled: every busy session passes through here, and through the two below, for each batch of frames.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask HandleFramesAsync(Session session, IReadOnlyList<ReceivedFrame> frames)
    {
        int next = 0;
        while (next < frames.Count && !session.IsClosed && !session.IsDraining)
        {
            if (frames[next].MsgId == MsgIDDefines.C2S_REQUEST_LOGIN_ID && _login is not null)
            {
                try
                {
                    await _login(session, frames[next++].Body);
                }
                catch (Exception e) when (IsStorageFault(e))
                {
                    log.Error("login failed: " + e.Message, session.Id, session.RoleId);
                    await CloseForStorageFaultAsync(session, MsgIDDefines.C2S_REQUEST_LOGIN_ID);
                }
                continue;
            }

            int end = next;
            while (end < frames.Count && frames[end].MsgId != MsgIDDefines.C2S_REQUEST_LOGIN_ID)
            {
                end++;
            }

            await HandleRequestsAsync(session, frames, next, end);
            next = end;
        }
    }

    /// <summary>Frames [<paramref name="from"/>, <paramref name="to"/>) of a logged-in role, under one gate wait.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask HandleRequestsAsync(Session session, IReadOnlyList<ReceivedFrame> frames, int from, int to)
    {
        if (session.Tag is not RoleHandle handle)
        {
            throw new FrameException("message " + frames[from].MsgId + " before login");
        }

        await handle.Gate.WaitAsync();
        var pending = handle.Pending ??= new PendingCommit(store, handle.State, metrics, new RequestContext(handle.State, time, log, metrics));
        pending.Start(session);
        ushort msgId = frames[from].MsgId;
        try
        {
            for (int index = from; index < to && handle.Owner == session && !handle.Evicted && !session.IsDraining; index++)
            {
                msgId = frames[index].MsgId;
                if (!_routes.TryGetValue(msgId, out var route))
                {
                    await pending.FlushAsync();
                    throw new FrameException("unknown message id " + msgId);
                }

                if (route.ReadsStore)
                {
                    await pending.FlushAsync();
                }

                var context = pending.NextRequest();
                long startedAt = metrics.Timestamp();
                try
                {
                    await route.Run(context, frames[index].Body);
                }
                catch (FrameException)
                {
                    await pending.FlushAsync();
                    throw;
                }

                pending.Add(msgId, startedAt);
            }

            await pending.FlushAsync();
        }
        catch (Exception e) when (e is not FrameException)
        {
            // The state in memory may be ahead of the database now; drop it so the next login reloads.
            log.Error("request " + msgId + " failed: " + e.Message, session.Id, session.RoleId);
            registry.ReleaseOwnedBy(handle, session);
            if (IsStorageFault(e)) await CloseForStorageFaultAsync(session, msgId);
            else session.Close("server error while handling " + msgId);
        }
        finally
        {
            handle.Gate.Release();
        }
    }

    // A full disk or a damaged page fails again on every retry: the client is told so instead of reconnecting into it.
    private static bool IsStorageFault(Exception e) => DataFolderFaults.Classify(e) is { } fault && fault != DataFolderFault.InUse;

    private static async ValueTask CloseForStorageFaultAsync(Session session, ushort msgId)
    {
        try
        {
            await session.SendAsync([new S2C_Server_Notice { noticeType = S2C_Server_Notice.StorageFault }]);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The peer is gone already; it has nothing to be told.
        }
        session.Close("storage fault while handling " + msgId);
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
        var fields = new LogFields { ["reason"] = reason, ["refusals_not_logged"] = refusals, ["lines_not_logged"] = lines };
        // A connection that never logged in has had its say in the close warning, if it deserved one.
        if (session.RoleId == 0)
        {
            log.Debug("session ended (" + reason + ")" + withheld, session.Id, 0, fields);
        }
        else
        {
            log.Info("session ended (" + reason + ")" + withheld, session.Id, session.RoleId, fields);
        }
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

    private sealed record Route(Func<RequestContext, byte[], ValueTask> Run, bool ReadsStore);
}
