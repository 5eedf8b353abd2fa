namespace Quenzar;

/// <summary>Half-up rounding of a decimal text to a number of fraction digits.</summary>
internal static class DecimalRounding
{
    /// <summary>
    /// Rounds half up and pads the fraction with zeros to <paramref name="scale"/> digits. When the carry
    /// rolled kept 9s over to 0, the fraction ends at the digit that took the carry instead ("0.1996" to
    /// three digits is "0.2"). The sign stays, also on a result that rounds to zero.
    /// </summary>
    public static string Round(string text, int scale, string invalidText)
    {
        if (!DecimalText.TryParse(string.IsNullOrEmpty(text) ? BigDecimal.ZERO : text, out var parsed))
        {
            return invalidText;
        }

        var intDigits = parsed.SignificantIntDigits.Length == 0 ? BigDecimal.ZERO : parsed.SignificantIntDigits;
        var fraction = parsed.FracDigits;
        string keptFraction;
        if (fraction.Length > scale)
        {
            (intDigits, keptFraction) = RoundKept(intDigits, fraction, scale);
        }
        else
        {
            keptFraction = fraction.TrimEnd(BigDecimal.zeroStr).PadRight(scale, BigDecimal.zeroStr);
        }

        var sign = parsed.Negative ? "-" : string.Empty;
        return keptFraction.Length == 0 ? sign + intDigits : sign + intDigits + "." + keptFraction;
    }

    private static (string IntDigits, string Fraction) RoundKept(string intDigits, string fraction, int scale)
    {
        var kept = (intDigits + fraction[..scale]).ToCharArray();
        if (fraction[scale] < '5')
        {
            return (intDigits, new string(kept, intDigits.Length, scale).TrimEnd(BigDecimal.zeroStr).PadRight(scale, BigDecimal.zeroStr));
        }

        var position = kept.Length - 1;
        while (position >= 0 && kept[position] == '9')
        {
            kept[position] = BigDecimal.zeroStr;
            position--;
        }

        var rolledFractionNines = kept.Length - 1 - Math.Max(position, intDigits.Length - 1) > 0;
        var digits = new string(kept);
        if (position < 0)
        {
            digits = "1" + digits;
            position = 0;
        }
        else
        {
            kept[position]++;
            digits = new string(kept);
        }

        var intLength = digits.Length - scale;
        var newInt = digits[..intLength];
        var newFraction = digits[intLength..];
        if (!rolledFractionNines)
        {
            return (newInt, newFraction.TrimEnd(BigDecimal.zeroStr).PadRight(scale, BigDecimal.zeroStr));
        }

        // The fraction ends at the digit that took the carry; none is left when the carry reached the integer part.
        var stop = position >= intLength ? position - intLength + 1 : 0;
        return (newInt, newFraction[..stop]);
    }
}
