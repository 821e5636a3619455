using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace KelpMoa.Tables;

/// <summary>Small helpers shared by the game code, the table parsers and the server.</summary>
public static class Util
{
    private static readonly Random _fixedSeed = new(0);

    /// <summary>
    /// Where the client's chance (map cells, die faces, event values) comes from. The client keeps a source
    /// per game world, seeded from the host at start-up so a run can be repeated, and points this at it.
    /// </summary>
    public static Func<Random> RandomSource { get; set; } = static () => _fixedSeed;

    /// <summary>A uniformly drawn integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Random(int min, int max)
    {
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), $"Random({min}, {max}): max is below min");
        return RandomSource().Next(min, max + 1);
    }

    /// <summary>
    /// Draws min(count, <paramref name="getCount"/>) elements without repetition, in drawing order.
    /// The drawn elements are swapped to the tail of <paramref name="originalArray"/>, the last drawn first.
    /// </summary>
    public static List<T> GetRandomNumberList<T>(List<T> originalArray, int getCount)
    {
        var result = new List<T>();
        int index = originalArray.Count;
        int draws = Math.Min(originalArray.Count, getCount);
        for (int i = 0; i < draws; i++)
        {
            int idx = Random(0, index - 1);
            result.Add(originalArray[idx]);
            index--;
            if (idx != index)
                (originalArray[idx], originalArray[index]) = (originalArray[index], originalArray[idx]);
        }
        return result;
    }

    /// <summary>
    /// Splits at every <paramref name="fuhao"/> and appends each piece as a decimal integer.
    /// An empty piece is not a number: a <see cref="FormatException"/> reaches the caller.
    /// </summary>
    public static void SplitToContainInt(List<int> contain, string src, char fuhao)
    {
        contain.EnsureCapacity(contain.Count + PieceCount(src, fuhao));
        foreach (Range piece in src.AsSpan().Split(fuhao))
            contain.Add(ParseInt(src.AsSpan(piece)));
    }

    /// <summary>The pieces of <paramref name="text"/> between <paramref name="separator"/>s, empty ones included.</summary>
    internal static int PieceCount(ReadOnlySpan<char> text, char separator) => text.Count(separator) + 1;

    /// <summary>Splits at every <paramref name="fuhao"/> and appends each piece unchanged, empty pieces included.</summary>
    public static void SplitToContainString(List<string> contain, string src, char fuhao)
    {
        contain.AddRange(src.Split(fuhao));
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="source"/> as 32 lower-case hex digits.</summary>
    public static string md5(string source)
    {
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>Signed 32-bit decimal; white space around the digits and a leading sign are accepted.</summary>
    internal static int ParseInt(ReadOnlySpan<char> text)
    {
        return TryPlainDigits(text, out int value) ? value : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Nearly every number in the tables is up to nine digits with an optional minus, which cannot
    /// overflow; those are read here. Anything else (white space, a plus, ten digits, no digits) is left to
    /// <see cref="int.Parse(ReadOnlySpan{char}, NumberStyles, IFormatProvider?)"/>, which decides as before.
    /// </summary>
    internal static bool TryPlainDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int start = text.Length > 0 && text[0] == '-' ? 1 : 0;
        if (text.Length - start is < 1 or > 9)
            return false;
        for (int i = start; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9)
                return false;
            value = value * 10 + (int)digit;
        }
        if (start == 1)
            value = -value;
        return true;
    }
}
