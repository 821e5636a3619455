/*
 * Renders SVG text into a bitmap, or into PNG bytes through RenderPng, which wraps Render. The
 * pixel size comes from the root's width and height attributes, read by a separate XML parse
 * before Svg.Skia loads the drawing. An unusable size or a missing drawing ends in
 * InvalidDataException, while malformed XML surfaces as the parser's own exception.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace KelpMoa.ContentBuilder.Art;

/// <summary>Turns SVG text into a picture of the size the document declares (its width and height in pixels).</summary>
public static class SvgRasterizer
{
    public static SKBitmap Render(string svgText)
    {
        var (width, height) = DeclaredSize(svgText);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG text has no drawing");
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Drawn without scaling, so whatever falls outside the declared size is cut off.
        canvas.DrawPicture(picture);
        canvas.Flush();
        // The caller owns the bitmap and must dispose it, as RenderPng does.
        return bitmap;
    }

    public static byte[] RenderPng(string svgText)
    {
        using var bitmap = Render(svgText);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out before the native data is disposed.
        return data.ToArray();
    }

    /// <summary>The root's width and height: whole positive pixel counts, so every picture has a definite size.</summary>
    private static (int Width, int Height) DeclaredSize(string svgText)
    {
        var root = XDocument.Parse(svgText).Root ?? throw new InvalidDataException("the SVG text has no root element");
        var width = Pixels(root, "width");
        var height = Pixels(root, "height");
        // Also catches fractions that round up to zero, such as -0.5.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"the SVG declares an empty size ({width} x {height})");
        }

        return (width, height);
    }

    private static int Pixels(XElement root, string name)
    {
        var text = root.Attribute(name)?.Value.Trim() ?? throw new InvalidDataException($"the SVG root has no {name}");
        // Only a px suffix is stripped; "50%" or "10mm" fails the number parse below.
        if (text.EndsWith("px", StringComparison.Ordinal))
        {
            text = text[..^2];
        }

        // Rounds up so a fractional edge keeps its pixel: "64.2px" gives 65.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? (int)Math.Ceiling(value)
            : throw new InvalidDataException($"the SVG {name} \"{text}\" is not a number of pixels");
    }
}
