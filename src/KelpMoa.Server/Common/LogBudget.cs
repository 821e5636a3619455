namespace KelpMoa.Server.Common;

/// <summary>
/// How many lines of one kind a session may write. Once spent, further lines are only counted, and the
/// count is logged when the session ends, so no one session can flood the log.
/// </summary>
public sealed class LogBudget(int lines)
{
    private int _taken;

    /// <summary>True while the budget lasts; every call counts.</summary>
    public bool TryTake() => Interlocked.Increment(ref _taken) <= lines;

    /// <summary>Lines asked for beyond the budget.</summary>
    public int Withheld => Math.Max(0, Volatile.Read(ref _taken) - lines);
}
