using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>
/// Keeps the WAL journal bounded. After each commit a background connection copies the committed pages
/// into the database without blocking the writer. Whenever such a copy has caught up before the next
/// commit begins, SQLite starts the journal over by itself; under writes too steady for that, the
/// writer waits above the hard limit for the running copy to finish and then restarts the journal,
/// which itself takes little since nothing is left to copy. After a while without commits the journal
/// is truncated to nothing.
/// </summary>
internal sealed class JournalKeeper : IDisposable
{
    private const int CatchUpPasses = 3;

    private readonly string _journalPath;
    private readonly JournalLimits _limits;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeGate;
    private readonly Func<SqliteConnection> _openConnection;
    private readonly int _idleTicks;
    private readonly ITimer _timer;
    // Commits the store completes while it closes still set this, so it is never disposed.
    private readonly ManualResetEventSlim _committed = new(false);
    private readonly Thread _copier;

    // SQLite runs one checkpoint at a time and fails a second at once; this makes the writer wait instead.
    private readonly object _checkpointing = new();
    private int _commitsSinceTick;
    private int _quietTicks;
    private bool _truncatedSinceCommit;
    private int _ticking;
    private int _stopped;

    /// <param name="writer">The store's writer connection, used only under <paramref name="writeGate"/>.</param>
    public JournalKeeper(string databasePath, JournalLimits limits, SqliteConnection writer, SemaphoreSlim writeGate, Func<SqliteConnection> openConnection, TimeProvider time)
    {
        _journalPath = Path.GetFullPath(databasePath) + "-wal";
        _limits = limits;
        _writer = writer;
        _writeGate = writeGate;
        _openConnection = openConnection;
        _idleTicks = Math.Max(1, (int)Math.Ceiling(limits.IdleAfter / limits.IdleCheckInterval));
        Execute(writer, "PRAGMA journal_size_limit=" + limits.KeptBytes + ";");
        _copier = new Thread(CopyCommittedPages) { IsBackground = true, Name = "journal checkpoints" };
        _copier.Start();
        _timer = time.CreateTimer(_ => Tick(), null, limits.IdleCheckInterval, limits.IdleCheckInterval);
    }

    /// <summary>Called by the writer after each commit, still holding the write gate.</summary>
    public void AfterCommit()
    {
        Interlocked.Increment(ref _commitsSinceTick);
        _truncatedSinceCommit = false;
        _committed.Set();
        if (JournalBytes() <= _limits.HardBytes)
        {
            return;
        }

        try
        {
            lock (_checkpointing)
            {
                Checkpoint(_writer, "RESTART");
            }
        }
        catch (SqliteException)
        {
            // The commit stands; the next one tries again.
        }
    }

    private void Tick()
    {
        if (Interlocked.Exchange(ref _ticking, 1) != 0)
        {
            return;
        }

        try
        {
            if (Volatile.Read(ref _stopped) != 0)
            {
                return;
            }

            _quietTicks = Interlocked.Exchange(ref _commitsSinceTick, 0) == 0 ? _quietTicks + 1 : 0;
            if (_quietTicks >= _idleTicks)
            {
                TruncateWhileIdle();
            }
        }
        catch (SqliteException)
        {
            // A busy database simply checkpoints on the next tick.
        }
        finally
        {
            Volatile.Write(ref _ticking, 0);
        }
    }

    // Copying soon after each commit keeps what is left to copy small, so the copy often catches up
    // between two commits and the writer's own checkpoint at the hard limit has little to do.
    private void CopyCommittedPages()
    {
        using var connection = _openConnection();
        while (true)
        {
            _committed.Wait();
            // Reset before looking at the stop: a reset after it could swallow the stop's own signal,
            // and the store's close would wait for this thread for ever.
            _committed.Reset();
            if (Volatile.Read(ref _stopped) != 0)
            {
                return;
            }

            try
            {
                CatchUp(connection);
            }
            catch (SqliteException)
            {
                // A busy database is copied after the next commit.
            }
        }
    }

    /// <summary>Passive checkpoints never block the writer; repeating one gives it a chance to catch up.</summary>
    private void CatchUp(SqliteConnection connection)
    {
        lock (_checkpointing)
        {
            for (int pass = 0; pass < CatchUpPasses; pass++)
            {
                var (busy, journalFrames, copiedFrames) = Checkpoint(connection, "PASSIVE");
                if (busy || journalFrames == copiedFrames)
                {
                    return;
                }
            }
        }
    }

    private void TruncateWhileIdle()
    {
        if (!_writeGate.Wait(0))
        {
            return;
        }

        try
        {
            if (!_truncatedSinceCommit && JournalBytes() > 0)
            {
                lock (_checkpointing)
                {
                    _truncatedSinceCommit = !Checkpoint(_writer, "TRUNCATE").Busy;
                }
            }
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>Bytes in the write-ahead journal that no checkpoint has copied back yet.</summary>
    public long JournalBytes()
    {
        var file = new FileInfo(_journalPath);
        return file.Exists ? file.Length : 0;
    }

    private static (bool Busy, long JournalFrames, long CopiedFrames) Checkpoint(SqliteConnection connection, string mode)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(" + mode + ");";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0) != 0, reader.GetInt64(1), reader.GetInt64(2));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Waits for running checkpoints, so the writer connection can be closed after this.</summary>
    public void Dispose()
    {
        _timer.Dispose();
        Interlocked.Exchange(ref _stopped, 1);
        _committed.Set();
        _copier.Join();
        SpinWait.SpinUntil(() => Volatile.Read(ref _ticking) == 0);
    }
}
