using System.Globalization;

namespace KelpMoa.Engine.Settings;

/// <summary>
/// Small files that must never be half written or lost: a write goes to a temporary file that is flushed
/// to disk and renamed over the old one, and a damaged file is set aside under a time-stamped name, so a
/// second damage never overwrites the first copy.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the whole file; false (and a logged error) when the disk refuses.</summary>
    public static bool Write(string path, Action<Stream> write)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be saved: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Moves a damaged file to "name.damaged-yyyyMMdd-HHmmss" (numbered when that exists) and returns the new path.</summary>
    public static string? SetAside(string path, TimeProvider time)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"damaged file {path} could not be set aside: {ex.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leaving a stale temporary file behind is harmless; the next write overwrites it.
        }
    }
}
