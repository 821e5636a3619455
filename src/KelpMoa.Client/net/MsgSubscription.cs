namespace KelpMoa.Client.Net;

/// <summary>
/// One handler in one slot (message id, priority) of the dispatcher. Disposing it empties the slot only
/// while the slot still holds this handler, so a late disposal never removes another owner's handler.
/// </summary>
public sealed class MsgSubscription(NetworkManager manager, ushort msgId, int priority, OnClientReceive handler) : IDisposable
{
    public ushort MsgId => msgId;

    public int Priority => priority;

    public void Dispose() => manager.UnRegisterMsg(msgId, priority, handler);
}
