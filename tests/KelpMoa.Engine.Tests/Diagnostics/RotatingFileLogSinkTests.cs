/*
 * Writes log lines to real files in a temporary folder and reads them back, to check the line
 * format, rotation by size and appending after a restart. Sinks are closed when a test method
 * ends, before Dispose deletes the folder.
 */
namespace KelpMoa.Engine.Tests.Diagnostics;

public sealed class RotatingFileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own random folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelpmoa-log-" + Path.GetRandomFileName());

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_carry_time_and_level_and_a_full_file_rotates_keeping_only_the_newest_files()
    {
        var clock = new FixedClock(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        using var sink = new RotatingFileLogSink(_folder, clock, maxBytes: 200, keptFiles: 3);

        sink.Write(LogLevel.Warning, "first");
        Assert.Equal(["2027-01-04T12:00:00.000Z [Warning] first"], File.ReadAllLines(sink.CurrentPath));

        // At about 60 bytes a line, a 200-byte file holds three, so 40 lines rotate many times and
        // only the last three files remain.
        for (var i = 0; i < 40; i++) sink.Write(LogLevel.Info, $"line {i:D2} " + new string('x', 20));

        var files = Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["kelpmoa.1.log", "kelpmoa.2.log", "kelpmoa.log"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_folder, f)).Length, 1, 200));
        Assert.EndsWith("line 39 " + new string('x', 20), File.ReadAllLines(sink.CurrentPath).Last());
        // The oldest lines went with the generation that fell off the end.
        Assert.DoesNotContain(files, f => File.ReadAllText(Path.Combine(_folder, f)).Contains("first"));
    }

    [Fact]
    public void A_second_start_appends_to_the_same_file()
    {
        // The first sink is closed before the second opens the same file.
        using (var first = new RotatingFileLogSink(_folder)) first.Write(LogLevel.Info, "one");
        using var second = new RotatingFileLogSink(_folder);
        second.Write(LogLevel.Info, "two");

        Assert.Equal(2, File.ReadAllLines(second.CurrentPath).Length);
    }

    /// <summary>
    /// A clock that stands still makes the time stamp predictable, so a whole line can be compared.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
