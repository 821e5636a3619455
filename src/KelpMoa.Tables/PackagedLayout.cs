namespace KelpMoa.Tables;

/// <summary>
/// Where the content builder puts things inside the packaged folder ("StreamingAssets"), and where the
/// client and the server read them back.
/// </summary>
public static class PackagedLayout
{
    public const string PackagedFolderName = "StreamingAssets";
    public const string TablesFolder = "configdata";
    public const string TextResourcesFolder = "text";
    public const string TableExtension = ".xml";
    public const string TextResourceExtension = ".txt";

    private const string FileUrlScheme = "file://";

    /// <summary>The packaged folder next to the running program (copied there by the build).</summary>
    public static string DefaultPackagedFolder => Path.Combine(AppContext.BaseDirectory, PackagedFolderName);

    /// <summary>A folder given as a path or as a "file://" URL, as a local path.</summary>
    public static string LocalFolder(string location)
    {
        return location.StartsWith(FileUrlScheme, StringComparison.OrdinalIgnoreCase)
            ? new Uri(location).LocalPath
            : location;
    }

    public static string TablePath(string packagedFolder, string tableName)
    {
        return Path.Combine(packagedFolder, TablesFolder, tableName + TableExtension);
    }

    public static string TextResourcePath(string packagedFolder, string resourceName)
    {
        return Path.Combine(packagedFolder, TextResourcesFolder, resourceName + TextResourceExtension);
    }

    /// <summary>The text of a packaged text resource, exactly as stored (a byte-order mark is dropped).</summary>
    public static string ReadTextResource(string packagedFolder, string resourceName)
    {
        return File.ReadAllText(TextResourcePath(packagedFolder, resourceName));
    }
}
