namespace KelpMoa.Client.Net;

/// <summary>
/// The ids of the last messages sent and dispatched, with the game time of each, so a run that stops
/// making progress can say what was last said each way.
/// </summary>
public sealed class MessageTrail(int capacity = 20)
{
    private readonly Queue<(double Time, ushort Id)> _sent = new();
    private readonly Queue<(double Time, ushort Id)> _received = new();

    /// <summary>Messages sent since the start; grows by one per queued frame.</summary>
    public long SentCount { get; private set; }

    public IReadOnlyCollection<(double Time, ushort Id)> Sent => _sent;

    public IReadOnlyCollection<(double Time, ushort Id)> Received => _received;

    public void RecordSent(double time, ushort id)
    {
        SentCount++;
        Keep(_sent, (time, id));
    }

    public void RecordReceived(double time, ushort id) => Keep(_received, (time, id));

    private void Keep(Queue<(double, ushort)> queue, (double, ushort) entry)
    {
        if (queue.Count == capacity) queue.Dequeue();
        queue.Enqueue(entry);
    }
}
