using Microsoft.Data.Sqlite;

namespace KelpMoa.Server.Storage;

/// <summary>
/// A consistent copy of a SQLite database through SQLite's online backup, beside a running server:
/// the copy is read in one read transaction, which the journal lets commits go on beside.
/// </summary>
public static class SqliteBackup
{
    /// <exception cref="InvalidOperationException">No database at <paramref name="source"/>, or <paramref name="target"/> exists already.</exception>
    public static void Copy(string source, string target)
    {
        if (!File.Exists(source))
        {
            throw new InvalidOperationException("no database at " + Path.GetFullPath(source));
        }

        if (File.Exists(target))
        {
            throw new InvalidOperationException(Path.GetFullPath(target) + " exists already; back up to a new file");
        }

        // Written beside the target and renamed once complete, so a cut-off copy is never taken for a backup.
        string partial = target + ".partial";
        File.Delete(partial);
        try
        {
            using (var from = Open(source, SqliteOpenMode.ReadOnly))
            using (var into = Open(partial, SqliteOpenMode.ReadWriteCreate))
            {
                from.BackupDatabase(into);
                using var check = into.CreateCommand();
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok")
                {
                    throw new InvalidOperationException("the copy failed its check; the source may be damaged: run PRAGMA integrity_check on it");
                }
            }

            File.Move(partial, target);
        }
        catch
        {
            File.Delete(partial);
            throw;
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
