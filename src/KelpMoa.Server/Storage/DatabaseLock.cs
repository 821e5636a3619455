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

    /// <summary>Takes the lock of <paramref name="databasePath"/>, or throws <see cref="DatabaseInUseException"/>.</summary>
    public static DatabaseLock Acquire(string databasePath)
    {
        string lockPath = Path.GetFullPath(databasePath) + ".lock";
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new DatabaseLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DatabaseInUseException(
                "the database " + Path.GetFullPath(databasePath) + " is in use by another server (" + lockPath +
                " is locked); stop that server first or give this one another --db", e);
        }
    }

    public void Dispose() => _file.Dispose();
}

public sealed class DatabaseInUseException(string message, Exception inner) : InvalidOperationException(message, inner);
