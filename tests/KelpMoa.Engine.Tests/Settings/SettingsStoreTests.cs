/*
 * Checks the life of a settings file: defaults, values in memory, flushing, reopening, and
 * recovery from a damaged or unwritable file. Each test works in its own temporary folder and
 * proves persistence by opening a second SettingsStore on the same path. Loading happens in the
 * constructor, so damage must be on disk before the store is created. Failures are observed
 * through LogCapture, since the store reports them in the log instead of throwing.
 */
using KelpMoa.Engine.Settings;

namespace KelpMoa.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelpmoa-settings-").FullName;

    /// <summary>
    /// The "data" folder does not exist at first. Flush has to create it, and tests that plant a
    /// file there must create it themselves.
    /// </summary>
    private string StorePath => Path.Combine(_folder, "data", SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_read_their_defaults_until_set_and_survive_only_a_flush()
    {
        var store = new SettingsStore(StorePath);
        Assert.Equal(1, store.GetInt("music_is_on", 1));
        Assert.Equal("", store.GetString("unName"));
        Assert.False(store.HasKey("roleid"));

        store.SetInt("music_is_on", 0);
        store.SetString("unName", "水獭");
        store.SetString("roleid", "42");
        Assert.Equal(0, store.GetInt("music_is_on", 1));
        Assert.False(File.Exists(StorePath)); // nothing on disk before the flush

        Assert.True(store.Flush());
        store.SetInt("soundeffect_is_on", 0); // set after the flush: lost
        var reopened = new SettingsStore(StorePath);
        Assert.Equal(0, reopened.GetInt("music_is_on", 1));
        Assert.Equal("水獭", reopened.GetString("unName"));
        // The stored "42" is not parsed: a read of the wrong type falls back to the caller's
        // default.
        Assert.Equal(7, reopened.GetInt("roleid", 7)); // a string is not an integer
        Assert.Equal(1, reopened.GetInt("soundeffect_is_on", 1));
        // No temporary file may be left beside the settings after a successful flush.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// Plain text, a wrong value type, a JSON null and an empty file must all end the same way,
    /// although some of them are valid JSON.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Ints\": {\"music_is_on\": \"loud\"}}")]
    [InlineData("null")]
    [InlineData("")]
    public void Damaged_file_is_logged_set_aside_and_replaced_by_defaults(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, contents);
        using var log = new LogCapture();

        // The fixed clock makes the suffix of the set-aside copy predictable; it is expected in
        // UTC.
        var store = new SettingsStore(StorePath, new FixedTime(new DateTimeOffset(2026, 12, 25, 14, 5, 9, TimeSpan.Zero)));

        Assert.Equal(1, store.GetInt("music_is_on", 1));
        Assert.Contains(log.Lines, l => l.StartsWith($"Error settings file {StorePath} is damaged"));
        Assert.Equal(contents, File.ReadAllText(StorePath + ".damaged-20261225-140509"));
        // The store must remain usable after the damage: a new value can be flushed and read back
        // from the same path.
        store.SetInt("music_is_on", 0);
        Assert.True(store.Flush());
        Assert.Equal(0, new SettingsStore(StorePath).GetInt("music_is_on", 1));
    }

    [Fact]
    public void Every_damaged_copy_is_kept_even_within_the_same_second()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        var time = new FixedTime(new DateTimeOffset(2026, 12, 25, 14, 5, 9, TimeSpan.Zero));
        foreach (var damage in new[] { "first damage", "second damage", "third damage" })
        {
            File.WriteAllText(StorePath, damage);
            // Constructing the store is enough to move the damaged file away, which frees the path
            // for the next round. The clock stands still, so all three copies compete for one
            // name.
            _ = new SettingsStore(StorePath, time);
        }

        var kept = Directory.GetFiles(Path.GetDirectoryName(StorePath)!, SettingsStore.FileName + ".damaged-*").Order().ToArray();
        // Contents are compared sorted and just the first name is fixed, so how later copies are
        // told apart is left open.
        Assert.Equal(["first damage", "second damage", "third damage"], kept.Select(File.ReadAllText).Order());
        Assert.Equal(StorePath + ".damaged-20261225-140509", kept[0]);
    }

    [Fact]
    public void Flush_that_cannot_write_reports_failure_without_throwing()
    {
        var blocker = Path.Combine(_folder, "data");
        // A file in the folder's place makes saving fail without relying on permissions. The
        // constructor has to survive this as well.
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogCapture();
        var store = new SettingsStore(StorePath);
        store.SetInt("music_is_on", 0);

        Assert.False(store.Flush());
        Assert.Contains(log.Lines, l => l.StartsWith($"Error {StorePath} could not be saved"));
    }
}

/// <summary>A wall clock that stands still.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// GetLocalNow builds on this value too, shifted by the machine's time zone; timestamps and
    /// timers keep running on real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
}
