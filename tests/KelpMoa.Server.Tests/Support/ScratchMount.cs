using System.Diagnostics;

namespace KelpMoa.Server.Tests.Support;

/// <summary>
/// A small tmpfs of its own (read-only or tiny), for the disk faults that permissions cannot show to a test
/// running as root; null from <see cref="TryMount"/> where mounting is not allowed.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    public static ScratchMount? TryMount(string options)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string path = Directory.CreateTempSubdirectory("kelpmoa-mount-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path)) return new ScratchMount(path);
        Directory.Delete(path);
        return null;
    }

    /// <summary>Fills the mount up to a few hundred bytes.</summary>
    public void FillUp()
    {
        var block = new byte[512];
        try
        {
            using var filler = new FileStream(FillerPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full: what it wrote stays.
        }
    }

    /// <summary>
    /// Fills the mount so that the next commit on <paramref name="database"/> fails: once the server's journal is
    /// truncated (idle), a reader kept at a snapshot that ends in the journal keeps it from starting over, so
    /// that commit needs new space. Disposing frees the space again.
    /// </summary>
    public IDisposable FillUpUnderJournal(string database)
    {
        var journal = new FileInfo(database + "-wal");
        for (int wait = 0; wait < 100 && journal.Exists && journal.Length > 0; wait++)
        {
            Thread.Sleep(100);
            journal.Refresh();
        }
        var reader = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database);
        reader.Open();
        using (var write = reader.CreateCommand())
        {
            write.CommandText = "CREATE TABLE pad (x); INSERT INTO pad VALUES (1)";
            write.ExecuteNonQuery();
        }
        var snapshot = reader.BeginTransaction(deferred: true);
        using (var read = reader.CreateCommand())
        {
            read.CommandText = "SELECT count(*) FROM pad";
            read.ExecuteScalar();
        }
        FillUp();
        return new Pin(() =>
        {
            snapshot.Dispose();
            reader.Dispose();
            File.Delete(FillerPath);
        });
    }

    private string FillerPath => System.IO.Path.Combine(Path, "filler");

    private sealed class Pin(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    public void Remount(string options) => Assert.True(Run("mount", "-o", "remount," + options, Path), "remount " + options);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
