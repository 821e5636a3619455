using System.Text.Json;

namespace KelpMoa.Engine.Settings;

/// <summary>
/// The small key-value store for the device's settings: string and integer values by key, read with a
/// default. Changes stay in memory until <see cref="Flush"/>, which writes the whole store atomically
/// (a temporary file renamed over the old one), so a crash mid-write leaves the previous file intact.
/// A damaged file is logged, set aside under a time-stamped name (<see cref="AtomicFile.SetAside"/>) and
/// replaced by defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    private readonly TimeProvider _time;

    /// <param name="time">Wall time for naming a damaged copy; the system clock when null.</param>
    public SettingsStore(string filePath, TimeProvider? time = null)
    {
        FilePath = filePath;
        _time = time ?? TimeProvider.System;
        Load();
    }

    /// <summary>The store in the application's user data folder.</summary>
    public static SettingsStore Open(AppServices app) => new(Path.Combine(app.PersistentDataPath, FileName), app.Time);

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Writes the store to disk; false (and a logged error) when the disk refuses.</summary>
    public bool Flush() => AtomicFile.Write(FilePath, stream =>
        JsonSerializer.Serialize(stream, new StoredSettings(_ints, _strings), StoredSettingsJson.Default.StoredSettings));

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var stream = File.OpenRead(FilePath);
            var stored = JsonSerializer.Deserialize(stream, StoredSettingsJson.Default.StoredSettings)
                ?? throw new JsonException("the file holds no settings");
            foreach (var (key, value) in stored.Ints ?? []) _ints[key] = value;
            foreach (var (key, value) in stored.Strings ?? []) _strings[key] = value;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _ints.Clear();
            _strings.Clear();
            Log.Error($"settings file {FilePath} is damaged ({ex.Message}); starting from defaults");
            AtomicFile.SetAside(FilePath, _time);
        }
    }
}

internal sealed record StoredSettings(Dictionary<string, int>? Ints, Dictionary<string, string>? Strings);

[System.Text.Json.Serialization.JsonSerializable(typeof(StoredSettings))]
internal sealed partial class StoredSettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
