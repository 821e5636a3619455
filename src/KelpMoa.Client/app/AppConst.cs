namespace KelpMoa.Client.App;

/// <summary>The application's fixed names.</summary>
public static class AppConst
{
    public const string AppName = "kelpMoa";

    /// <summary>The packaged folder's name, which is also the name of the bundle holding the bundle manifest.</summary>
    public const string AssetDir = "StreamingAssets";

    /// <summary>The frame rate the extraction screen asks for.</summary>
    public const int GameFrameRate = 60;
}
