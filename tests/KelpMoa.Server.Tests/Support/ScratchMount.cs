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
