using KelpMoa.Client.App;
using KelpMoa.Engine;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// Purchases a shop has sent and not yet had answered, oldest first: the server answers them in the order
/// sent. The server takes the gold before it answers and only the open shop applies the goods, so the shop
/// stays open while one is awaited; an answer that does not come within the time-out is given up with a
/// tip, so the shop can always be closed, yet a late answer is still matched to its purchase.
/// </summary>
public sealed class PendingPurchases
{
    public const double AnswerTimeoutSeconds = 10;
    public const string NoAnswer = "商店没有回应，请稍后再试";

    private readonly Queue<Purchase> _sent = new();

    /// <summary>True while a purchase not given up is unanswered.</summary>
    public bool IsWaiting => _sent.Any(p => !p.GivenUp);

    /// <summary>Whether a purchase of <paramref name="slot"/> is unanswered, given up or not.</summary>
    public bool IsAsked(int slot) => _sent.Any(p => p.Slot == slot);

    public void Sent(int slot = 0) => _sent.Enqueue(new Purchase(slot, Clock.GetTimestamp()));

    /// <summary>Takes the purchase an answer belongs to; returns its slot, 0 when none was sent.</summary>
    public int Answered() => _sent.TryDequeue(out var purchase) ? purchase.Slot : 0;

    /// <summary>Gives up every awaited purchase older than the time-out and says so once; true when it gave one up.</summary>
    public bool GiveUpOverdue()
    {
        var gaveUp = false;
        foreach (var purchase in _sent.Where(p => !p.GivenUp && Clock.GetElapsedTime(p.SentAt).TotalSeconds > AnswerTimeoutSeconds))
        {
            purchase.GivenUp = true;
            gaveUp = true;
        }
        if (!gaveUp) return false;
        Log.Warning("no purchase answer within " + AnswerTimeoutSeconds + " s");
        Main.FlyCommonTip(NoAnswer);
        return true;
    }

    private static TimeProvider Clock => Application.Time;

    private sealed class Purchase(int slot, long sentAt)
    {
        public int Slot { get; } = slot;
        public long SentAt { get; } = sentAt;
        public bool GivenUp { get; set; }
    }
}
