/*
 * Holds an immutable colour with its arithmetic, plus hex parsing by way of one packed 32-bit
 * value; channels are not clamped, so results may leave 0..1.
 */
using System.Globalization;

namespace KelpMoa.Engine;

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Extrapolates when t is outside 0..1: from 0 to 1 at t = 2 gives 2.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var color)) throw new FormatException($"Not a colour: \"{hex}\"");
        return color;
    }

    public static bool TryFromHex(string hex, out Color color)
    {
        color = default;
        var digits = hex.AsSpan().TrimStart('#');
        // The length is checked first because the parser alone would accept shorter numbers; a
        // null string becomes an empty span and returns false.
        if ((digits.Length != 6 && digits.Length != 8) ||
            !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits move up a byte to make room for full alpha: "#ff8000" becomes 0xFF8000FF,
        // read back as 1, 0.502, 0, 1.
        if (digits.Length == 6) value = (value << 8) | 0xFF;
        color = new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }
}
