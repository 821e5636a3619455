namespace KelpMoa.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>What the host tells the game about the application, and what the game asks of the host.</summary>
public sealed class AppServices
{
    public const int SleepNever = -1;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public int ScreenWidth { get; private set; } = 720;

    public int ScreenHeight { get; private set; } = 1280;

    /// <summary>The host reports the window's drawable size in pixels.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public int SleepTimeout { get; set; } = SleepNever;

    /// <summary>Wall time (time stamps, network time-outs); game time comes from the world's clock.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The seed of the game's chance; a host that wants a different run each start draws one.</summary>
    public int RandomSeed { get; init; }

    public RuntimePlatform Platform { get; init; } = DetectPlatform();

    public bool IsEditor { get; init; }

    /// <summary>The application's own data folder (next to the executable by default).</summary>
    public string DataPath { get; init; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    public string StreamingAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The user's writable folder for this game (XDG data home on Linux).</summary>
    public string PersistentDataPath { get; init; } = DefaultPersistentDataPath("kelpmoa");

    public static string DefaultPersistentDataPath(string appName)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
            return Path.Combine(root, appName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
    }

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}

/// <summary>The current world's application services, for game code.</summary>
public static class Application
{
    private static AppServices App => World.Current.App;

    public static int TargetFrameRate
    {
        get => App.TargetFrameRate;
        set => App.TargetFrameRate = value;
    }

    public static void Quit() => App.Quit();

    public static RuntimePlatform Platform => App.Platform;

    public static TimeProvider Time => App.Time;

    public static int RandomSeed => App.RandomSeed;

    public static bool IsEditor => App.IsEditor;

    public static string DataPath => App.DataPath;

    public static string StreamingAssetsPath => App.StreamingAssetsPath;

    public static string PersistentDataPath => App.PersistentDataPath;
}

/// <summary>The current world's screen, for game code.</summary>
public static class Screen
{
    public static int Width => World.Current.App.ScreenWidth;

    public static int Height => World.Current.App.ScreenHeight;

    public static int SleepTimeout
    {
        get => World.Current.App.SleepTimeout;
        set => World.Current.App.SleepTimeout = value;
    }
}
