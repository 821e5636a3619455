namespace KelpMoa.Server.Storage;

/// <summary>
/// Keeps every other server off one database file while held: an exclusive lock on a file beside it.
/// Disposing releases it, and the kernel releases it when the process dies, so a restart after a
/// crash opens the database at once.
/// </summary>
public sealed class DatabaseLock : IDisposable
{
    private readonly FileStream _file;

    private DatabaseLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="databasePath"/>, or throws <see cref="DatabaseInUseException"/> (or another <see cref="DataFolderException"/>).</summary>
    public static DatabaseLock Acquire(string databasePath)
    {
        string lockPath = Path.GetFullPath(databasePath) + ".lock";
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new DatabaseLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or denied folder is told apart from a lock another process holds.
            throw DataFolderFaults.Explain(e, databasePath) ?? new DataFolderException(DataFolderFault.Unusable, Path.GetFullPath(databasePath),
                "the lock " + lockPath + " cannot be taken (" + e.Message + ")", e);
        }
    }

    public void Dispose() => _file.Dispose();
}
