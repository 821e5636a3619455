/*
 * Runs the art and sound steps on a content folder that each test fills itself, and judges them by
 * the output files, the log text and the exceptions. xUnit creates a new instance of the class for
 * each test case, so the randomly named folder, the log and the context are not shared between
 * cases. A test first writes its sources with WriteSource, then runs a step on _context, and
 * Dispose deletes the whole tree at the end.
 */
using KelpMoa.ContentBuilder;
using KelpMoa.ContentBuilder.Steps;
using SkiaSharp;

namespace KelpMoa.Content.Tests;

/// <summary>The art and sound steps on a small content folder of their own.</summary>
public sealed class ContentStepTests : IDisposable
{
    /// <summary>
    /// Width and height differ, so a picture built with the two swapped would be noticed.
    /// </summary>
    private const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30"><rect width="40" height="30" fill="#f00"/></svg>""";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelpmoa-content-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _log = new();
    private readonly ContentBuildContext _context;

    public ContentStepTests()
    {
        _context = new ContentBuildContext(Path.Combine(_root, "content"), Path.Combine(_root, "out", "StreamingAssets"), _log);
    }

    /// <summary>
    /// Directory.Delete throws when the folder does not exist, so a test has to write at least one
    /// source.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Art_is_rasterised_at_its_declared_size_and_only_again_when_its_source_changes()
    {
        WriteSource("art/icons/a.svg", Square);
        WriteSource("art/b.svg", Square.Replace("#f00", "#00f"));
        // The log keeps growing over the three runs, so each check looks for a count that the
        // earlier runs did not write: 2, then 0, then 1.
        var step = new RasterizeArtStep();

        step.Run(_context);
        var a = RasterizeArtStep.PicturePath(_context, "icons/a");
        using (var bitmap = SKBitmap.Decode(a))
        {
            Assert.Equal((40, 30), (bitmap.Width, bitmap.Height));
            Assert.Equal(SKColors.Red, bitmap.GetPixel(20, 15));
        }

        Assert.Contains("2 pictures, 2 rasterised", _log.ToString());

        step.Run(_context);
        Assert.Contains("2 pictures, 0 rasterised", _log.ToString());

        // Only the time stamp moves, not the content. A minute ahead makes the source clearly
        // newer than the picture built a moment ago, even where file times are coarse.
        File.SetLastWriteTimeUtc(_context.SourcePath("art", "b.svg"), TimeProvider.System.GetUtcNow().UtcDateTime.AddMinutes(1));
        step.Run(_context);
        Assert.Contains("2 pictures, 1 rasterised", _log.ToString());
    }

    [Fact]
    public void A_picture_whose_source_is_gone_is_removed()
    {
        WriteSource("art/a.svg", Square);
        var step = new RasterizeArtStep();
        // This run has to build the picture first, so that the second run has something to remove.
        step.Run(_context);

        File.Delete(_context.SourcePath("art", "a.svg"));
        step.Run(_context);

        Assert.False(File.Exists(RasterizeArtStep.PicturePath(_context, "a")));
        Assert.Contains("0 pictures, 0 rasterised, 1 removed", _log.ToString());
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect", "broken.svg")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"0\"/>", "empty size")]
    public void A_broken_picture_fails_the_build_and_names_its_file(string svg, string fault)
    {
        // A good picture lies beside the broken one, so the message has to pick out the right
        // file.
        WriteSource("art/ok.svg", Square);
        WriteSource("art/broken.svg", svg);

        var error = Assert.Throws<ContentBuildException>(() => new RasterizeArtStep().Run(_context));

        Assert.Contains("broken.svg", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Two_sound_sources_with_one_id_fail_the_build()
    {
        // Both files carry id 7. The expected message names a as the earlier user, so a has to be
        // handled before b.
        const string Beep = """<sound id="7" tempo="120"><voice wave="sine" notes="C5"/></sound>""";
        WriteSource("sounds/a.xml", Beep);
        WriteSource("sounds/b.xml", Beep);

        var error = Assert.Throws<ContentBuildException>(() => new SynthesizeSoundStep().Run(_context));

        Assert.Contains("sound id 7 is already used by a", error.Message);
    }

    private void WriteSource(string relative, string text)
    {
        var path = Path.Combine(_context.ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
