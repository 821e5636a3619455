namespace KelpMoa.Server.Storage;

/// <summary>
/// How large the SQLite journal (WAL) may grow. Checkpoints after each commit keep it near empty; past
/// <see cref="HardBytes"/> the writer itself waits for one, and an idle database has its journal truncated.
/// </summary>
public sealed record JournalLimits
{
    /// <summary>The size a journal file is cut back to whenever it starts over.</summary>
    public long KeptBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Above this the next commit waits for a checkpoint that lets the journal start over.</summary>
    public long HardBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Role saves the save log holds before each commit folds the oldest into their roles rows.</summary>
    public int SaveLogRows { get; init; } = 20_000;

    /// <summary>How often the keeper looks whether the database has gone idle.</summary>
    public TimeSpan IdleCheckInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>A database without commits for this long counts as idle and has its journal truncated.</summary>
    public TimeSpan IdleAfter { get; init; } = TimeSpan.FromSeconds(1);
}
