namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// Temporary folders of the test run (device folders, server databases, copies of the packaged folder),
/// removed once the game collection has run.
/// </summary>
public static class TempFolders
{
    private static readonly List<string> _created = [];

    public static string Create(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        lock (_created) _created.Add(path);
        return path;
    }

    public static void RemoveAll()
    {
        lock (_created)
        {
            foreach (var path in _created)
            {
                try
                {
                    Directory.Delete(path, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the system's temp clean-up.
                }
            }
            _created.Clear();
        }
    }
}

/// <summary>Removes the run's temporary folders after the last test of the collection.</summary>
public sealed class TempFolderCleanup : IDisposable
{
    public void Dispose() => TempFolders.RemoveAll();
}
