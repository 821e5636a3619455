namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// Temporary folders of the test run (device folders, server databases, copies of the packaged folder),
/// removed when the test process ends, since tests that run side by side may use them to the last.
/// </summary>
public static class TempFolders
{
    private static readonly List<string> _created = [];

    static TempFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();

    public static string Create(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        lock (_created) _created.Add(path);
        return path;
    }

    private static void RemoveAll()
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

