using System.Globalization;
using Num = System.Numerics.BigInteger;

namespace Quenzar;

/// <summary>
/// A parsed decimal number text: an optional sign, integer digits, and fraction digits after one ".".
/// Either digit part may be empty ("5.", ".5", "."); leading zeros are kept as written.
/// </summary>
internal readonly record struct DecimalText(bool Negative, string IntDigits, string FracDigits)
{
    /// <summary>The digits as one integer; the number is this over ten to the fraction length.</summary>
    public Num Unscaled => Num.Parse(IntDigits.Length + FracDigits.Length == 0 ? "0" : IntDigits + FracDigits, CultureInfo.InvariantCulture);

    public Num Signed => Negative ? -Unscaled : Unscaled;

    public int Scale => FracDigits.Length;

    /// <summary>The integer digits without leading zeros, "" when none is left.</summary>
    public string SignificantIntDigits => IntDigits.TrimStart('0');

    public static bool TryParse(string text, out DecimalText parsed)
    {
        parsed = default;
        var start = text.Length > 0 && text[0] is '+' or '-' ? 1 : 0;
        if (start == text.Length)
        {
            return false;
        }

        var dot = -1;
        for (var i = start; i < text.Length; i++)
        {
            if (text[i] == '.' && dot < 0)
            {
                dot = i;
            }
            else if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }
        }

        var intDigits = dot < 0 ? text[start..] : text[start..dot];
        var fracDigits = dot < 0 ? string.Empty : text[(dot + 1)..];

        // "-0" and "-000" are plain zero; "-0.0" keeps its sign.
        var negative = text[0] == '-' && !(fracDigits.Length == 0 && intDigits.All(c => c == '0'));
        parsed = new DecimalText(negative, intDigits, fracDigits);
        return true;
    }

    /// <summary>The result form: sign, integer digits without leading zeros, fraction without trailing zeros.</summary>
    public static string Format(Num unscaled, int scale)
    {
        if (unscaled.IsZero)
        {
            return "0";
        }

        var digits = Num.Abs(unscaled).ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(scale + 1, '0');
        var intPart = digits[..^scale];
        var fracPart = digits[^scale..].TrimEnd('0');
        var sign = unscaled.Sign < 0 ? "-" : string.Empty;
        return fracPart.Length == 0 ? sign + intPart : sign + intPart + "." + fracPart;
    }
}
