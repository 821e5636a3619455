using System.Globalization;

namespace KelpMoa.ArtGen.Svg;

/// <summary>Hex colour helpers for shading: lighter highlights and darker rims from one base colour.</summary>
public static class Colour
{
    public static string Rgb(int r, int g, int b) => $"#{r:x2}{g:x2}{b:x2}";

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0); amount in -1..1.</summary>
    public static string Shade(string hex, double amount)
    {
        var (r, g, b) = Parse(hex);
        var target = amount > 0 ? 255 : 0;
        var t = Math.Abs(amount);
        return Rgb(Mix(r, target, t), Mix(g, target, t), Mix(b, target, t));
    }

    public static string Lighter(string hex, double amount = 0.35) => Shade(hex, amount);

    public static string Darker(string hex, double amount = 0.3) => Shade(hex, -amount);

    private static int Mix(int from, int to, double t) => (int)Math.Round(from + (to - from) * t);

    private static (int R, int G, int B) Parse(string hex)
    {
        var value = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((value >> 16) & 0xff, (value >> 8) & 0xff, value & 0xff);
    }
}
