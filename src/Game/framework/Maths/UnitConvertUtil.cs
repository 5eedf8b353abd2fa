using System.Globalization;

namespace Quenzar;

/// <summary>
/// Texts of large numbers with thousands suffixes ("K", "M", "B", "T", then two letters). Negative values are
/// written as their magnitude with a leading "-"; numbers are written with the invariant culture.
/// </summary>
public class UnitConvertUtil
{
    /// <summary>Index = number of thousands steps. Index 14 is "aj " with its blank, and the c and d runs stop at y.</summary>
    public static readonly string[] UnitSuffixs = BuildSuffixes();

    private const int LastSuffixIndex = 106;

    /// <summary>How often the value divides by 10 while above 1: 5 gives 1, 1234 gives 4, 1000 gives 3.</summary>
    public static int GetDigitNumber(double value)
    {
        if (!double.IsFinite(value))
        {
            return 0;
        }

        var count = 0;
        while (value > 1)
        {
            value /= 10;
            count++;
        }

        return count;
    }

    /// <summary>The value in thousands steps from four digits on, truncated, with its suffix: 1999999 gives "1M".</summary>
    public static string ConvertIntUnitStr(double value) =>
        Signed(value, magnitude =>
        {
            var steps = ThousandsSteps(magnitude);
            return Math.Truncate(magnitude / Math.Pow(1000, steps)).ToString("F0", CultureInfo.InvariantCulture) + UnitSuffixs[steps];
        });

    public static string ConvertIntUnit(double value) => ConvertIntUnitStr(value);

    /// <summary>Below four digits the rounded whole number; above, the stepped value with the given decimals and its suffix.</summary>
    public static string ConvertFloatUnitStr(double value, int decimalNum) =>
        Signed(value, magnitude =>
        {
            var steps = ThousandsSteps(magnitude);
            if (steps == 0)
            {
                return magnitude.ToString("f0", CultureInfo.InvariantCulture);
            }

            var format = "f" + decimalNum.ToString(CultureInfo.InvariantCulture);
            return (magnitude / Math.Pow(1000, steps)).ToString(format, CultureInfo.InvariantCulture) + UnitSuffixs[steps];
        });

    /// <summary>From 1000 on the grouped form of <see cref="ConvertUnit(long)"/>, below it two decimals.</summary>
    public static string ConvertFloatUnit(double value) =>
        Math.Abs(value) >= 1000
            ? ConvertUnit((long)value)
            : Signed(value, magnitude => magnitude.ToString("0.00", CultureInfo.InvariantCulture));

    public static string ConvertUnit(int value) => ConvertUnit((long)value);

    /// <summary>
    /// The suffix starts at seven digits and the shown number keeps 4 to 6 digits, rounded up in single
    /// precision and grouped with ",": 1234567 gives "1,235K".
    /// </summary>
    public static string ConvertUnit(long value) =>
        Signed(value, magnitude =>
        {
            var digits = GetDigitNumber(magnitude) - 1;
            var steps = magnitude < 2 || digits < 6 ? 0 : Math.Min(digits / 3 - 1, LastSuffixIndex);
            var shown = MathF.Ceiling((float)magnitude / MathF.Pow(10f, 3 * steps));
            return ((double)shown).ToString("#,0", CultureInfo.InvariantCulture) + UnitSuffixs[steps];
        });

    private static int ThousandsSteps(double magnitude)
    {
        var digits = GetDigitNumber(magnitude);
        return magnitude > 1 && digits >= 4 ? Math.Min((digits - 1) / 3, LastSuffixIndex) : 0;
    }

    // A negative value is its magnitude's text with a sign, unless that text shows zero.
    private static string Signed(double value, Func<double, string> format)
    {
        if (!(value < 0))
        {
            return format(value);
        }

        var text = format(-value);
        return text.All(c => c is '0' or '.') ? text : "-" + text;
    }

    private static string[] BuildSuffixes()
    {
        var suffixes = new List<string> { string.Empty, "K", "M", "B", "T" };
        suffixes.AddRange(LetterRun('a', 'z'));
        suffixes[14] = "aj ";
        suffixes.AddRange(LetterRun('b', 'z'));
        suffixes.AddRange(LetterRun('c', 'y'));
        suffixes.AddRange(LetterRun('d', 'y'));
        return suffixes.ToArray();
    }

    private static IEnumerable<string> LetterRun(char first, char last)
    {
        for (var c = 'a'; c <= last; c++)
        {
            yield return string.Concat(first, c);
        }
    }
}
