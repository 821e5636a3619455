namespace KelpMoa.Engine.Rendering.Atlas;

/// <summary>
/// Surrounds a picture's pixels with copies of its edge pixels, so a filter sampling just past the edge on
/// an atlas page reads what clamping on a texture of its own would have read, not the neighbour's pixels.
/// </summary>
public static class Bleed
{
    /// <summary>The picture (rows of <paramref name="width"/> pixels) inside a ring <paramref name="padding"/> pixels wide.</summary>
    public static T[] Extrude<T>(ReadOnlySpan<T> pixels, int width, int height, int padding)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels for {width}x{height}", nameof(pixels));
        var outerWidth = width + 2 * padding;
        var outer = new T[outerWidth * (height + 2 * padding)];
        for (var row = 0; row < height + 2 * padding; row++)
        {
            var source = pixels.Slice(Math.Clamp(row - padding, 0, height - 1) * width, width);
            var target = outer.AsSpan(row * outerWidth, outerWidth);
            source.CopyTo(target[padding..]);
            target[..padding].Fill(source[0]);
            target[(padding + width)..].Fill(source[^1]);
        }
        return outer;
    }
}
