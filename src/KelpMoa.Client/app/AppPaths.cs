using KelpMoa.Engine;

namespace KelpMoa.Client.App;

// Where packaged and extracted assets live. On the desktop the packaged folder sits next to the
// executable and is read in place; a start through the extraction screen copies it into the user's data
// folder first and reads it from there.
public sealed class AppPaths
{
    private const string PackagedFolderName = "StreamingAssets";
    private const string DesktopEditorFolderName = "kelpmoa";

    private bool _useExtractedData;

    /// <summary>Set by the extraction screen of the current world: bundles are then read from <see cref="ExtractedDataPath"/>.</summary>
    public static bool UseExtractedData
    {
        get => World.Current.GetSystem(static _ => new AppPaths())._useExtractedData;
        set => World.Current.GetSystem(static _ => new AppPaths())._useExtractedData = value;
    }

    /// <summary>Where bundles are read from (and where extraction writes); null where a player has no such folder.</summary>
    public static string? DataPath
    {
        get
        {
            if (Application.IsEditor)
            {
                return Application.Platform == RuntimePlatform.OSXPlayer
                    ? Folder(Path.GetDirectoryName(Application.DataPath) ?? Application.DataPath, DesktopEditorFolderName)
                    : Folder(Application.DataPath, PackagedFolderName);
            }
            if (IsMobile) return Folder(Application.StreamingAssetsPath);
            return UseExtractedData ? ExtractedDataPath : AppContentPath();
        }
    }

    /// <summary>The writable copy of the packaged folder, in the user's data folder.</summary>
    public static string ExtractedDataPath => Folder(Application.PersistentDataPath, PackagedFolderName);

    /// <summary>The URL prefix the content tables are read from.</summary>
    public static string GetRelativePath()
    {
        if (Application.IsEditor) return "file://" + Folder(Application.DataPath, PackagedFolderName);
        if (IsMobile) return Folder(Application.StreamingAssetsPath);
        return "file://" + Folder(Application.StreamingAssetsPath);
    }

    /// <summary>The packaged, read-only asset folder.</summary>
    public static string AppContentPath() => Application.Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + Application.DataPath + "!/assets/",
        RuntimePlatform.IPhonePlayer => Folder(Application.DataPath, "Raw"),
        _ => Folder(Application.StreamingAssetsPath),
    };

    private static bool IsMobile => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    private static string Folder(string parent, string? child = null)
    {
        var path = (child is null ? parent : Path.Combine(parent, child)).Replace('\\', '/');
        return path.EndsWith('/') ? path : path + "/";
    }
}
