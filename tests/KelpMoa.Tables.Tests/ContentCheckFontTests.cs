/*
 * Reads each file in the source tables folder as raw text, markup and comments included, and lists
 * as "file: character" whatever the bundled fonts lack.
 */
using KelpMoa.Engine.Desktop.Rendering;

namespace KelpMoa.Tables.Tests;

[Collection(ContentCheckCollection.Name)]
public class ContentCheckFontTests(ContentCheckFixture content)
{
    [Fact]
    public void Every_character_of_the_tables_is_in_the_bundled_fonts()
    {
        var fonts = FontCoverage.LoadBundled();

        var missing = Directory.GetFiles(Path.Combine(content.SourceFolder, "tables"))
            .SelectMany(file => fonts.Missing(File.ReadAllText(file)).Select(rune => $"{Path.GetFileName(file)}: {rune}"));

        Assert.Empty(missing);
    }
}
