using SkiaSharp;
using Svg.Skia;

namespace KelpMoa.ContentBuilder.Art;

/// <summary>Turns SVG text into PNG bytes at the size the document declares (its width and height).</summary>
public static class SvgRasterizer
{
    public static SKBitmap Render(string svgText)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG text has no drawing");
        var size = picture.CullRect;
        var width = (int)Math.Ceiling(size.Width);
        var height = (int)Math.Ceiling(size.Height);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"the SVG declares an empty size ({width} x {height})");
        }

        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    public static byte[] RenderPng(string svgText)
    {
        using var bitmap = Render(svgText);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
