namespace KelpMoa.Client.Net;

/// <summary>The subscriptions of a store that outlives the screens; each login ends them and subscribes afresh.</summary>
public sealed class MsgSubscriptionGroup : IDisposable
{
    private readonly List<MsgSubscription> _members = [];

    public void Add(MsgSubscription subscription) => _members.Add(subscription);

    public void Dispose()
    {
        foreach (MsgSubscription subscription in _members)
        {
            subscription.Dispose();
        }

        _members.Clear();
    }
}
