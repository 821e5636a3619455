/*
 * Checks the pictures in the build output against the image table, so the content has to be built
 * before these tests run. One test goes through the picture rows and gathers faults in a list, so
 * that a single run names them together. The other compares the six dice faces by their bytes and
 * their size.
 */
using KelpMoa.ContentBuilder.Steps;
using SkiaSharp;

namespace KelpMoa.Content.Tests;

/// <summary>The real content: every picture row of the image table is drawn, built and looks like a picture.</summary>
public class BuiltPictureTests
{
    [Fact]
    public void Every_picture_row_has_an_svg_source_that_was_rasterised_to_a_visible_png_of_sensible_size()
    {
        var rows = Repo.ImageRows.Where(r => r.ResType == ImageRow.Picture).ToList();
        // Without this an empty selection would produce no faults and the test would pass.
        Assert.NotEmpty(rows);
        var faults = new List<string>();
        foreach (var row in rows)
        {
            var svg = Path.Combine(Repo.ContentRoot, RasterizeArtStep.SourceFolder, row.Path + ".svg");
            var png = RasterizeArtStep.PicturePath(Repo.BuiltContext, row.Path);
            if (!File.Exists(svg) || !File.Exists(png))
            {
                faults.Add($"{row.Id} {row.Path}: source {File.Exists(svg)}, built {File.Exists(png)}");
                continue;
            }

            using var bitmap = SKBitmap.Decode(png);
            if (bitmap.Width is < 24 or > 540 || bitmap.Height is < 24 or > 960)
            {
                faults.Add($"{row.Id} {row.Path}: {bitmap.Width} x {bitmap.Height} does not fit a 540 x 960 screen");
            }
            else if (OpaqueShare(bitmap) < 0.1)
            {
                faults.Add($"{row.Id} {row.Path}: almost empty ({OpaqueShare(bitmap):P0} opaque)");
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_six_dice_faces_are_distinct_pictures_of_one_size()
    {
        // Covers ids 1128 to 1133; Single throws when an id is missing or occurs twice.
        var faces = Enumerable.Range(1128, 6).Select(id => Repo.ImageRows.Single(r => r.Id == id)).ToList();
        var pictures = faces.Select(r => File.ReadAllBytes(RasterizeArtStep.PicturePath(Repo.BuiltContext, r.Path))).ToList();

        // Arrays compare by reference, so the bytes become Base64 strings for Distinct to compare
        // their content.
        Assert.Equal(6, pictures.Select(Convert.ToBase64String).Distinct().Count());
        Assert.Single(pictures.Select(p => { using var b = SKBitmap.Decode(p); return (b.Width, b.Height); }).Distinct());
    }

    /// <summary>
    /// Samples every second pixel of every second row and returns the share whose alpha is above
    /// 128. The divisor rounds up to match the loops: a 5 x 3 picture is sampled at x 0, 2, 4 and y
    /// 0, 2, which gives 3 * 2 = 6 samples.
    /// </summary>
    private static double OpaqueShare(SKBitmap bitmap)
    {
        var opaque = 0;
        for (var y = 0; y < bitmap.Height; y += 2)
        {
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                if (bitmap.GetPixel(x, y).Alpha > 128)
                {
                    opaque++;
                }
            }
        }

        return opaque / (double)((bitmap.Height + 1) / 2 * ((bitmap.Width + 1) / 2));
    }
}
