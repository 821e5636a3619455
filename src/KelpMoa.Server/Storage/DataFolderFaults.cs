using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>Tells apart why the disk or SQLite refused a database, for a message that says what to do.</summary>
public static class DataFolderFaults
{
    // Unix errno values, which .NET keeps as an IOException's HResult.
    // Windows' sharing and lock violations stand for a lock held elsewhere there.
    private const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
    private const int EWouldBlock = 11, Exists = 17, NotADirectory = 20, IsADirectory = 21, NoSpace = 28, ReadOnlyFileSystem = 30, QuotaExceeded = 122;

    // SQLite's primary result codes.
    private const int SqlitePerm = 3, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteFull = 13, SqliteAuth = 23, SqliteNotADatabase = 26;

    /// <summary>The fault behind <paramref name="e"/>, or null when it is not the disk's or the file's.</summary>
    public static DataFolderFault? Classify(Exception e) => e switch
    {
        DataFolderException known => known.Fault,
        SqliteException sqlite => sqlite.SqliteErrorCode switch
        {
            SqliteCorrupt or SqliteNotADatabase => DataFolderFault.Damaged,
            SqliteFull => DataFolderFault.Full,
            SqliteReadOnly => DataFolderFault.ReadOnly,
            SqlitePerm or SqliteAuth => DataFolderFault.Denied,
            _ => null,
        },
        UnauthorizedAccessException => DataFolderFault.Denied,
        IOException io => io.HResult switch
        {
            EWouldBlock or SharingViolation or LockViolation => DataFolderFault.InUse,
            ReadOnlyFileSystem => DataFolderFault.ReadOnly,
            NoSpace or QuotaExceeded => DataFolderFault.Full,
            Exists or NotADirectory or IsADirectory => DataFolderFault.Unusable,
            _ => null,
        },
        _ => null,
    };

    /// <summary>
    /// <paramref name="e"/> as a <see cref="DataFolderException"/> about <paramref name="databasePath"/>, with
    /// the remedy an operator needs; null when the fault is not the disk's or the file's.
    /// </summary>
    public static DataFolderException? Explain(Exception e, string databasePath)
    {
        if (e is DataFolderException known) return known;
        string path = Path.GetFullPath(databasePath);
        string folder = Path.GetDirectoryName(path) ?? path;
        // SQLite cannot open a file in a folder it may not write (its journal goes beside it) and says only "unable to open".
        var fault = Classify(e) ?? (e is SqliteException { SqliteErrorCode: 14 } ? WhyNotWritable(folder) : null);
        return fault switch
        {
            DataFolderFault.ReadOnly => new DataFolderException(fault.Value, path,
                "the database " + path + " is on a read-only file system or is read-only (" + e.Message +
                "); remount " + folder + " writable or give another --db", e),
            DataFolderFault.Denied => new DataFolderException(fault.Value, path,
                "this user may not write " + folder + " or the database in it (" + e.Message + "); fix the permissions or give another --db", e),
            DataFolderFault.Full => new DataFolderException(fault.Value, path,
                "the disk holding " + path + " is full (" + e.Message + "); free some space and start again", e),
            DataFolderFault.Damaged => new DataFolderException(fault.Value, path,
                "the database " + path + " is damaged (" + e.Message + "); restore it from a backup or give another --db " +
                "(the server leaves the file as it is)", e),
            DataFolderFault.Unusable => new DataFolderException(fault.Value, path,
                "the database " + path + " cannot be used (" + e.Message + "); check that " + folder + " is a writable folder", e),
            DataFolderFault.InUse => new DatabaseInUseException(path,
                "the database " + path + " is in use by another server (" + path + ".lock is locked); stop that server first or give this one another --db", e),
            _ => null,
        };
    }

    /// <summary>Why a folder that exists takes no new file: tried with a probe file, which is removed again.</summary>
    private static DataFolderFault? WhyNotWritable(string folder)
    {
        string probe = Path.Combine(folder, ".kelpmoa-probe-" + Environment.ProcessId);
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Classify(e) ?? DataFolderFault.Unusable;
        }
    }
}
