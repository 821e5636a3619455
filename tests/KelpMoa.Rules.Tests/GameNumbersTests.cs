/*
 * Pins three number rules of GameNumbers with literal cases: rounding to an integer, cutting to
 * two decimals, and writing a label. The floats are compared exactly, without tolerance. The label
 * test also swaps the current culture for its duration.
 */
using System.Globalization;

namespace KelpMoa.Rules.Tests;

public class GameNumbersTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(16.5f, 16f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.51f, 3f)]
    public void Rounding_goes_to_the_nearest_integer_and_halves_to_the_even_one(float value, float expected) =>
        Assert.Equal(expected, GameNumbers.RoundHalfEven(value));

    /// <summary>
    /// Widened to double, 0.53f times 100 is 52.999997, and a plain cut would give 0.52 where 0.53
    /// is expected. Rounding to nearest is no way out, because 0.339 must stay 0.33.
    /// </summary>
    [Theory]
    [InlineData(0.333f, 0.33f)]
    [InlineData(0.339f, 0.33f)]
    [InlineData(-0.339f, -0.33f)]
    [InlineData(5f, 5f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.53f, 0.53f)]      // 0.52999997 in single precision
    [InlineData(2.1f, 2.1f)]        // 2.0999999
    [InlineData(8.4f, 8.4f)]        // 8.3999996
    [InlineData(-2.1f, -2.1f)]
    [InlineData(0.999f, 0.99f)]
    [InlineData(12.345678f, 12.34f)]
    public void Rates_are_cut_to_two_decimals_towards_zero(float value, float expected) =>
        Assert.Equal(expected, GameNumbers.TruncateTwoDecimals(value));

    [Theory]
    [InlineData(16f, "16")]
    [InlineData(0.33f, "0.33")]
    [InlineData(1.5f, "1.5")]
    [InlineData(1234567.4f, "1234567")]
    [InlineData(0.1f + 0.2f, "0.3")]
    public void Labels_show_up_to_seven_significant_digits_without_trailing_zeros(float value, string expected)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // A culture writing decimal commas, built by hand so the test also runs without ICU's cultures.
        var commas = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commas.NumberFormat.NumberDecimalSeparator = ",";
        commas.NumberFormat.NumberGroupSeparator = ".";
        // Formatting by this culture would write "0,33", so the expected dots appear only if
        // ToLabel ignores it.
        CultureInfo.CurrentCulture = commas;
        try
        {
            Assert.Equal(expected, GameNumbers.ToLabel(value));
        }
        finally
        {
            // Runs even when the assertion throws, so the comma culture does not leak into later
            // tests.
            CultureInfo.CurrentCulture = before;
        }
    }
}
