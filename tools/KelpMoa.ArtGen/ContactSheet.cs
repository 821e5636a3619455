/*
 * Lays out pictures in a grid, row by row, and writes the grid as one PNG. Each piece is drawn to
 * SVG text, rasterised, shrunk or enlarged to fit its cell and centred there.
 */
using KelpMoa.ContentBuilder.Art;
using SkiaSharp;

namespace KelpMoa.ArtGen;

/// <summary>Renders pictures of the catalogue, scaled into equal square cells, onto one PNG for review.</summary>
public static class ContactSheet
{
    private const int SheetWidth = 1920;
    private const int Padding = 4;

    public static void Render(IReadOnlyList<ArtPiece> pieces, string file, int cell = 96)
    {
        // A cell wider than the sheet still gets one column, which also keeps the division below
        // from failing.
        var columns = Math.Max(1, SheetWidth / cell);
        // Rounds up: 41 pieces in 20 columns need 3 rows.
        var rows = (pieces.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(columns * cell, rows * cell);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x6f, 0x8f, 0xaf));
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < pieces.Count; i++)
        {
            using var picture = SvgRasterizer.Render(pieces[i].Draw());
            // The tighter side decides, which keeps the proportions. In a 96 cell 88 units are
            // free, so a 200 x 100 picture becomes 88 x 44.
            var scale = Math.Min((cell - 2f * Padding) / picture.Width, (cell - 2f * Padding) / picture.Height);
            var w = picture.Width * scale;
            var h = picture.Height * scale;
            var x = i % columns * cell + (cell - w) / 2;
            var y = i / columns * cell + (cell - h) / 2;
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear), paint);
        }

        using var png = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, png.ToArray());
    }
}
