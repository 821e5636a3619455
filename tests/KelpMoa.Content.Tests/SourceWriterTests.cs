/*
 * Checks how SourceWriter updates a folder when it is run again with a different set of pieces.
 * Piece makes the input for the writer, while Write puts files into the folder behind its back, to
 * stand for hand-made ones. Each test case works in its own randomly named temp folder, which
 * Dispose deletes.
 */
using KelpMoa.ArtGen;

namespace KelpMoa.Content.Tests;

/// <summary>The generator rewrites only what changed and never touches hand-made files.</summary>
public sealed class SourceWriterTests : IDisposable
{
    private readonly string _art = Path.Combine(Path.GetTempPath(), "kelpmoa-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_art, recursive: true);

    [Fact]
    public void Unchanged_sources_keep_their_time_stamp_and_sources_no_family_draws_are_removed()
    {
        var writer = new SourceWriter(_art);
        writer.Write([Piece("icons/a", "<a/>"), Piece("icons/b", "<b/>"), Piece("models/rig", "{}", ".json")]);
        // Set an hour back so that a rewrite of a.svg would show; two writes moments apart could
        // otherwise carry nearly the same time.
        var old = TimeProvider.System.GetUtcNow().UtcDateTime.AddHours(-1);
        File.SetLastWriteTimeUtc(Path.Combine(_art, "icons", "a.svg"), old);
        Write("extra/hand_made.svg");
        Write("extra/LICENSE.txt");

        // Here a is unchanged, c is new and b is no longer listed, which gives one of each count.
        // The rig.json of the first call is not listed either, yet it is not counted as removed.
        var result = writer.Write([Piece("icons/a", "<a/>"), Piece("icons/c", "<c/>")]);

        Assert.Equal(new WriteResult(Written: 1, Unchanged: 1, Removed: 1), result);
        Assert.Equal(old, File.GetLastWriteTimeUtc(Path.Combine(_art, "icons", "a.svg")));
        Assert.False(File.Exists(Path.Combine(_art, "icons", "b.svg")));
        Assert.True(File.Exists(Path.Combine(_art, "extra", "hand_made.svg")));
        Assert.True(File.Exists(Path.Combine(_art, "extra", "LICENSE.txt")));
    }

    [Fact]
    public void Two_pictures_on_one_path_are_refused()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new SourceWriter(_art).Write([Piece("a", "<a/>"), Piece("a", "<b/>")]));

        Assert.Contains("two pictures share the path a", error.Message);
    }

    private static ArtPiece Piece(string path, string text, string extension = ".svg") => new(path, () => text, extension);

    private void Write(string relative)
    {
        var path = Path.Combine(_art, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
    }
}
