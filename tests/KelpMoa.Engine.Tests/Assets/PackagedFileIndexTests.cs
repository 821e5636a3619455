/*
 * Checks the index of packaged files, whose lines hold path, MD5 hash and size separated by bars,
 * and the reading of a path back from such a line.
 */
using KelpMoa.Engine.Assets;

namespace KelpMoa.Engine.Tests.Assets;

public sealed class PackagedFileIndexTests
{
    [Fact]
    public void Lists_every_file_but_itself_with_hash_and_size_and_keeps_an_unchanged_index()
    {
        var folder = Directory.CreateTempSubdirectory("kelpmoa-files").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "ui"));
            File.WriteAllText(Path.Combine(folder, "ui", "loginpanel"), "abc");
            File.WriteAllText(Path.Combine(folder, "StreamingAssets"), "");

            PackagedFileIndex.Write(folder);
            var indexPath = Path.Combine(folder, PackagedFileIndex.FileName);
            var written = File.GetLastWriteTimeUtc(indexPath);
            // The pause makes a rewrite show up as a later write time. The second Write also runs
            // with the index already in the folder, so it would list itself if it were not
            // skipped.
            Thread.Sleep(20);
            PackagedFileIndex.Write(folder);

            // Paths use forward slashes on any platform; the second file holds "abc", hence size
            // 3.
            Assert.Equal(
                ["StreamingAssets|d41d8cd98f00b204e9800998ecf8427e|0", "ui/loginpanel|900150983cd24fb0d6963f7d28e17f72|3"],
                File.ReadAllLines(indexPath));
            Assert.Equal(written, File.GetLastWriteTimeUtc(indexPath));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("ui/loginpanel|abc|3", "ui/loginpanel")]
    [InlineData("ui/loginpanel", "ui/loginpanel")]
    [InlineData("configdata/image.xml|x|y|z", "configdata/image.xml")]
    public void The_path_is_the_text_before_the_first_bar(string line, string path) =>
        Assert.Equal(path, PackagedFileIndex.RelativePathOf(line));
}
