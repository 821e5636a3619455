using System.Globalization;

namespace KelpMoa.Rules;

/// <summary>
/// The number rules every screen and the server share, so a figure reads the same wherever it is computed:
/// rounding to nearest with halves to even, two-decimal truncation of rates, and the label form of floats.
/// </summary>
public static class GameNumbers
{
    /// <summary>Nearest integer, a half going to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static float RoundHalfEven(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Cuts a rate to two decimals towards zero (0.339 → 0.33, −0.339 → −0.33). The cut works on the decimal
    /// the float stands for (its seven significant digits): in single precision 2.1 is 2.0999999 and would
    /// lose a hundredth.
    /// </summary>
    public static float TruncateTwoDecimals(float value) =>
        float.IsFinite(value) ? (float)(decimal.Truncate((decimal)value * 100m) / 100m) : value;

    /// <summary>
    /// A float as labels show it: up to seven significant digits, no trailing zeros, a point as the decimal
    /// separator whatever the machine's culture (16 → "16", 0.33 → "0.33").
    /// </summary>
    public static string ToLabel(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>An integer as labels show it, free of the machine's culture.</summary>
    public static string ToLabel(int value) => value.ToString(CultureInfo.InvariantCulture);
}
