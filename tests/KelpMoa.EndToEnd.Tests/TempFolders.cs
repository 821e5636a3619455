using System.Diagnostics;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// Temporary folders of the test run (device folders, server databases, copies of the packaged folder),
/// all in one folder of the run, removed when the test process ends, since tests that run side by side may
/// use them to the last. A run cut short before its end (a test host killed while it deletes) leaves its
/// folder behind; the next run removes the folders of runs whose process is gone.
/// </summary>
public static class TempFolders
{
    private const string RunPrefix = "kelpmoa-e2e-run-";

    private static readonly string _run;

    static TempFolders()
    {
        RemoveEndedRuns();
        _run = Directory.CreateTempSubdirectory(RunPrefix + Environment.ProcessId + "-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(_run);
    }

    public static string Create(string prefix) =>
        Directory.CreateDirectory(Path.Combine(_run, prefix + Path.GetRandomFileName())).FullName;

    private static void RemoveEndedRuns()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), RunPrefix + "*"))
        {
            var name = Path.GetFileName(folder)[RunPrefix.Length..];
            if (int.TryParse(name[..Math.Max(0, name.IndexOf('-'))], out int process) && !IsRunning(process))
            {
                Remove(folder);
            }
        }
    }

    private static bool IsRunning(int process)
    {
        try
        {
            using var running = Process.GetProcessById(process);
            return !running.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Remove(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next run or the system's temp clean-up.
        }
    }
}
