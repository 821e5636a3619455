using KelpMoa.Client.App;
using KelpMoa.Engine;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// Purchases a shop has sent and not yet had answered. The server takes the gold before it answers and
/// only the open shop applies the goods, so the shop stays open while one is in flight; an answer that
/// never comes is given up after the time-out with a tip, so the shop can always be closed.
/// </summary>
public sealed class PendingPurchases
{
    public const double AnswerTimeoutSeconds = 10;
    public const string NoAnswer = "商店没有回应，请稍后再试";

    private readonly Queue<long> _sentAt = new();

    public bool IsWaiting => _sentAt.Count > 0;

    public void Sent() => _sentAt.Enqueue(Clock.GetTimestamp());

    public void Answered()
    {
        if (_sentAt.Count > 0) _sentAt.Dequeue();
    }

    /// <summary>Gives up every request older than the time-out and says so once; true when it gave one up.</summary>
    public bool GiveUpOverdue()
    {
        var gaveUp = false;
        while (_sentAt.Count > 0 && Clock.GetElapsedTime(_sentAt.Peek()).TotalSeconds > AnswerTimeoutSeconds)
        {
            _sentAt.Dequeue();
            gaveUp = true;
        }
        if (!gaveUp) return false;
        Log.Warning("no purchase answer within " + AnswerTimeoutSeconds + " s");
        Main.FlyCommonTip(NoAnswer);
        return true;
    }

    private static TimeProvider Clock => Application.Time;
}
