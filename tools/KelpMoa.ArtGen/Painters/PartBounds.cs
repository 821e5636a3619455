using KelpMoa.ArtGen.Svg;
using KelpMoa.ContentBuilder.Art;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Finds the box a drawing covers in model space by rendering it and scanning for opaque pixels, so a
/// body part's picture is cropped tightly without a hand-kept table of boxes.
/// </summary>
public static class PartBounds
{
    private const int Margin = 2;

    public static Box Measure(int modelSize, Action<SvgCanvas> draw)
    {
        var svg = new SvgCanvas(modelSize, modelSize);
        draw(svg);
        using var bitmap = SvgRasterizer.Render(svg.ToSvg());
        var pixels = bitmap.GetPixelSpan();
        var stride = bitmap.RowBytes;
        int minX = modelSize, minY = modelSize, maxX = -1, maxY = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (pixels[y * stride + x * 4 + 3] > 8)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        if (maxX < 0)
        {
            throw new InvalidOperationException("the part draws nothing");
        }

        var left = Math.Max(0, minX - Margin);
        var top = Math.Max(0, minY - Margin);
        var right = Math.Min(modelSize, maxX + 1 + Margin);
        var bottom = Math.Min(modelSize, maxY + 1 + Margin);
        return new Box(left, top, right - left, bottom - top);
    }
}
