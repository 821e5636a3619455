using KelpMoa.Engine;

namespace KelpMoa.Client.App;

/// <summary>The device's settings store of the current world (a file in the user's data folder).</summary>
public static class PlayerPrefs
{
    public static string GetString(string key, string defaultValue = "") => World.Current.Settings.GetString(key, defaultValue);

    public static void SetString(string key, string value) => World.Current.Settings.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => World.Current.Settings.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => World.Current.Settings.SetInt(key, value);

    public static bool HasKey(string key) => World.Current.Settings.HasKey(key);

    public static void Save() => World.Current.Settings.Flush();
}
