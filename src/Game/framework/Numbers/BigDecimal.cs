/*
 * Does decimal arithmetic on text: operands are parsed to DecimalText, computed as BigInteger and
 * formatted back. The operators fetch their operands through Text and call the static string
 * methods, which can also be called directly with a scale of their own. Operators return new
 * instances; only the instance method round changes an existing one. The static _scale is read at
 * each call that gets no scale, so changing it affects later divisions and comparisons everywhere,
 * but not texts already computed.
 */
using System.Globalization;
using Num = System.Numerics.BigInteger;

namespace Quenzar;

/// <summary>
/// A signed decimal of any size held as its text. Addition, subtraction and multiplication are exact;
/// division keeps the process-wide scale of fraction digits, truncated; comparison looks at that many
/// fraction digits. Equality through <see cref="Equals(BigDecimal)"/> compares texts, through == numbers.
/// </summary>
public sealed class BigDecimal : IEquatable<BigDecimal>
{
    public const string ONE = "1";
    public const string ZERO = "0";
    public const string TEN = "10";
    public const char zeroStr = '0';
    public const char dotStr = '.';
    public const char loseStr = '-';

    /// <summary>
    /// With a divisor of at most 18 digits, the remainder step rest * 10 + 9 stays below 10^19 and
    /// so fits a ulong; a higher limit could overflow in Modulus.
    /// </summary>
    private const int MaxOperatorDigits = 18;
    private const string DivideByZeroEmpty = "Divide By ZERO";
    private const string DivisionByZero = "Division By ZERO";

    private static int _scale = 100;

    /// <summary>
    /// Leaves value null: ToString then gives an empty text, while operators and number conversions
    /// throw through Text.
    /// </summary>
    public BigDecimal()
    {
    }

    public BigDecimal(BigDecimal other) => value = other.value;

    public BigDecimal(char c) => value = c.ToString();

    /// <summary>Takes the text as it is; an invalid text shows up when it is used.</summary>
    public BigDecimal(string text) => value = text;

    public BigDecimal(int number) => value = number.ToString(CultureInfo.InvariantCulture);

    public BigDecimal(uint number) => value = number.ToString(CultureInfo.InvariantCulture);

    public BigDecimal(long number) => value = number.ToString(CultureInfo.InvariantCulture);

    public BigDecimal(ulong number) => value = number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The text is the float's own short form, so very large or tiny numbers come in exponent
    /// notation, such as 1E+20.
    /// </summary>
    public BigDecimal(float number) => value = number.ToString(CultureInfo.InvariantCulture);

    public BigDecimal(double number) => value = number.ToString(CultureInfo.InvariantCulture);

    public BigDecimal(BigInteger number) => value = number.ToString();

    public string? value { get; private set; }

    public static implicit operator BigDecimal(int number) => new(number);

    public static implicit operator BigDecimal(uint number) => new(number);

    public static implicit operator BigDecimal(long number) => new(number);

    public static implicit operator BigDecimal(ulong number) => new(number);

    public static implicit operator BigDecimal(float number) => new(number);

    public static implicit operator BigDecimal(double number) => new(number);

    public static implicit operator BigDecimal(string text) => new(text);

    public static implicit operator string?(BigDecimal number) => number.value;

    public static BigDecimal operator +(BigDecimal a, BigDecimal b) => new(Add(Text(a), Text(b)));

    public static BigDecimal operator -(BigDecimal a, BigDecimal b) => new(Subtract(Text(a), Text(b)));

    public static BigDecimal operator *(BigDecimal a, BigDecimal b) => new(Multiply(Text(a), Text(b)));

    public static BigDecimal operator /(BigDecimal a, BigDecimal b) => new(Divide(Text(a), Text(b)));

    public static BigDecimal operator %(BigDecimal a, BigDecimal b) => new(Modulus(Text(a), Text(b)));

    /// <summary>The power: a to b's integer part.</summary>
    public static BigDecimal operator ^(BigDecimal a, BigDecimal b) => new(Pow(Text(a), Text(b)));

    public static bool operator <(BigDecimal a, BigDecimal b) => CompareTo(Text(a), Text(b)) < 0;

    public static bool operator >(BigDecimal a, BigDecimal b) => CompareTo(Text(a), Text(b)) > 0;

    public static bool operator <=(BigDecimal a, BigDecimal b) => CompareTo(Text(a), Text(b)) <= 0;

    public static bool operator >=(BigDecimal a, BigDecimal b) => CompareTo(Text(a), Text(b)) >= 0;

    /// <summary>
    /// Compares numerically up to the current scale, so "1.0" and "1" are equal here although their
    /// texts differ. A null operand throws instead of giving false.
    /// </summary>
    public static bool operator ==(BigDecimal a, BigDecimal b) => CompareTo(Text(a), Text(b)) == 0;

    public static bool operator !=(BigDecimal a, BigDecimal b) => CompareTo(Text(a), Text(b)) != 0;

    /// <summary>Sets the process-wide scale; a negative value becomes 0.</summary>
    public static void setscale(int n) => _scale = Math.Max(0, n);

    public static int getscale() => _scale;

    /// <summary>
    /// The scale only shapes the text returned for an unparsable operand; a valid sum keeps the
    /// longer fraction of the two. 1.5 + 2.25 aligns to 150 + 225 = 375 with two fraction digits,
    /// which is 3.75.
    /// </summary>
    public static string Add(string a, string b, int? scale = null)
    {
        if (!TryOperands(a, b, out var x, out var y))
        {
            return ZeroText(scale ?? _scale);
        }

        var digits = Math.Max(x.Scale, y.Scale);
        return DecimalText.Format(Align(x, digits) + Align(y, digits), digits);
    }

    public static string Subtract(string a, string b, int? scale = null)
    {
        if (!TryOperands(a, b, out var x, out var y))
        {
            return ZeroText(scale ?? _scale);
        }

        var digits = Math.Max(x.Scale, y.Scale);
        return DecimalText.Format(Align(x, digits) - Align(y, digits), digits);
    }

    /// <summary>
    /// Fraction lengths add up, so no alignment is needed: 1.5 * 0.25 is 15 * 25 = 375 with three
    /// fraction digits, 0.375.
    /// </summary>
    public static string Multiply(string a, string b, int? scale = null) =>
        TryOperands(a, b, out var x, out var y)
            ? DecimalText.Format(x.Signed * y.Signed, x.Scale + y.Scale)
            : ZeroText(scale ?? _scale);

    /// <summary>The quotient with exactly <paramref name="scale"/> fraction digits kept, truncated.</summary>
    public static string Divide(string a, string b, int? scale = null)
    {
        RequireOperands(a, b);
        // Parsing comes before the zero test, so an unparsable dividend gives "0" even over a zero
        // divisor.
        if (!DecimalText.TryParse(a, out var x) || !DecimalText.TryParse(b, out var y))
        {
            return ZERO;
        }

        if (y.Unscaled.IsZero)
        {
            throw new DivideByZeroException(DivisionByZero);
        }

        var digits = scale ?? _scale;
        // Both scales are moved into the integers before dividing, which leaves exactly the wanted
        // digits. 1 / 0.3 at scale 2 is 1 * 10^3 / 3 = 333, so 3.33. The sign is applied
        // afterwards.
        var quotient = x.Unscaled * Num.Pow(10, y.Scale + digits) / (y.Unscaled * Num.Pow(10, x.Scale));
        return DecimalText.Format(x.Negative != y.Negative ? -quotient : quotient, digits);
    }

    /// <summary>The remainder of the integer parts, signed like the dividend ("-6" % "3" is "-0").</summary>
    public static string Modulus(string a, string b)
    {
        RequireOperands(a, b);
        // Unlike Divide, a divisor with a zero integer part, such as "0.5", gives "0" instead of
        // throwing, as does one whose integer part exceeds MaxOperatorDigits.
        if (!DecimalText.TryParse(a, out var x) || !DecimalText.TryParse(b, out var y)
            || !TryReadSmall(y.SignificantIntDigits, out var divisor) || divisor == 0)
        {
            return ZERO;
        }

        // Long division digit by digit, so the dividend may have any length. For 1234 % 7 the rest
        // runs 1, 5, 4, 2.
        ulong rest = 0;
        foreach (var digit in x.IntDigits)
        {
            rest = ((rest * 10) + (ulong)(digit - '0')) % divisor;
        }

        return (x.Negative ? "-" : string.Empty) + rest.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>a to the power of b's integer part; a negative exponent gives "0".</summary>
    public static string Pow(string a, string b)
    {
        // The empty checks come before parsing, and the base goes first: an empty base gives "0"
        // even with an empty exponent, and an empty exponent gives "1" whatever the base text
        // holds.
        if (string.IsNullOrEmpty(a))
        {
            return ZERO;
        }

        if (string.IsNullOrEmpty(b))
        {
            return ONE;
        }

        if (!DecimalText.TryParse(a, out var x) || !DecimalText.TryParse(b, out var y) || !TryReadSmall(y.SignificantIntDigits, out var n))
        {
            return ZERO;
        }

        // Tested before the sign, so an exponent of "-0.5", whose integer part is 0, gives "1"; 0
        // to the power 0 is "1" too.
        if (n == 0)
        {
            return ONE;
        }

        if (y.Negative)
        {
            return ZERO;
        }

        // An exponent beyond the int range throws OverflowException; negative ones have already
        // returned. The fraction length grows with the power: 1.5 ^ 3 is 15^3 = 3375 with three
        // digits, 3.375.
        var power = checked((int)n);
        return DecimalText.Format(Num.Pow(x.Signed, power), checked(x.Scale * power));
    }

    /// <summary>-1, 0 or 1, looking at no more than <paramref name="scale"/> fraction digits.</summary>
    public static int CompareTo(string a, string b, int? scale = null)
    {
        // An unparsable operand yields 0, which the operators read as equal; empty text counts as
        // zero.
        if (!TryOperands(a, b, out var x, out var y))
        {
            return 0;
        }

        // Signs decide before any digits are cut, so -0.001 ranks below 0 even at scale 2.
        if (x.Negative != y.Negative)
        {
            return x.Negative ? -1 : 1;
        }

        var digits = scale ?? _scale;
        // Magnitudes are compared, hence the flipped order for negatives below. At scale 2, 1.239
        // and 1.231 both become 123 and tie.
        var order = Truncated(x, digits).CompareTo(Truncated(y, digits));
        return x.Negative ? -order : order;
    }

    /// <summary>Rounds half up to <paramref name="scale"/> fraction digits, padding with zeros.</summary>
    public static string round(string text, int? scale = null) => DecimalRounding.Round(text, Math.Max(0, scale ?? _scale), ZeroText(_scale));

    /// <summary>
    /// Cuts the text at the dot without parsing: "-12.5" gives "-12", ".5" gives "0", and "-.5"
    /// keeps its sign as "-0".
    /// </summary>
    public static BigDecimal getIntPart(BigDecimal x)
    {
        var text = Text(x);
        var dot = text.IndexOf(dotStr);
        return dot switch
        {
            < 0 => new BigDecimal(text),
            0 => new BigDecimal(ZERO),
            1 when text[0] == loseStr => new BigDecimal("-0"),
            _ => new BigDecimal(text[..dot]),
        };
    }

    /// <summary>
    /// Returns the digits after the dot as a text of their own, without sign or dot: "-3.05" gives
    /// "05", and "3." gives "0".
    /// </summary>
    public static BigDecimal getDecPart(BigDecimal x)
    {
        var text = Text(x);
        var dot = text.IndexOf(dotStr);
        return dot < 0 || dot == text.Length - 1 ? new BigDecimal(ZERO) : new BigDecimal(text[(dot + 1)..]);
    }

    /// <summary>Text equality against two absent values or two of this type.</summary>
    public static new bool Equals(object? a, object? b) =>
        a is null ? b is null : b is not null && a is BigDecimal x && b is BigDecimal y && x.value == y.value;

    /// <summary>With a positive precision the value becomes its rounded text; otherwise it stays.</summary>
    public void round(int precision)
    {
        if (precision > 0)
        {
            value = round(Text(this), precision);
        }
    }

    /// <summary>
    /// Throws on null, whereas the object overload returns false because its pattern rejects null
    /// first.
    /// </summary>
    public bool Equals(BigDecimal? other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return string.Equals(value, other.value, StringComparison.Ordinal);
    }

    public override bool Equals(object? obj) => obj is BigDecimal other && Equals(other);

    /// <summary>
    /// value can change through round, so a constant keeps the hash stable and equal for equal
    /// texts; the price is that hashed collections put all instances in one bucket.
    /// </summary>
    public override int GetHashCode() => 0;

    public override string ToString() => value ?? string.Empty;

    /// <summary>
    /// Accepts only digits with an optional leading sign, so "3.0" throws FormatException; take
    /// getIntPart first when a fraction is possible.
    /// </summary>
    public int toInt() => int.Parse(Text(this), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public uint toUInt() => uint.Parse(Text(this), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public long toLong() => long.Parse(Text(this), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public ulong toULong() => ulong.Parse(Text(this), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// Exponent notation is accepted here, and digits beyond double precision are lost.
    /// </summary>
    public double toDouble() => double.Parse(Text(this), NumberStyles.Float, CultureInfo.InvariantCulture);

    public float toFloat() => float.Parse(Text(this), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>What an invalid operand of +, - and * gives: "0." and one more zero than the scale.</summary>
    internal static string ZeroText(int scale) => scale == 0 ? ZERO : "0." + new string(zeroStr, scale + 1);

    /// <summary>
    /// Throws separately for a null operand and for an instance that never received a value.
    /// </summary>
    private static string Text(BigDecimal x) =>
        (x ?? throw new ArgumentNullException(nameof(x))).value ?? throw new InvalidOperationException("The BigDecimal has no value.");

    private static bool TryOperands(string a, string b, out DecimalText x, out DecimalText y)
    {
        y = default;
        // The single & runs both parses, so y is filled even when x fails.
        return DecimalText.TryParse(OrZero(a), out x) & DecimalText.TryParse(OrZero(b), out y);
    }

    private static string OrZero(string text) => string.IsNullOrEmpty(text) ? ZERO : text;

    private static void RequireOperands(string a, string b)
    {
        // The divisor is checked first, so two empty operands throw DivideByZeroException.
        if (string.IsNullOrEmpty(b))
        {
            throw new DivideByZeroException(DivideByZeroEmpty);
        }

        if (string.IsNullOrEmpty(a))
        {
            throw new ArgumentException("The dividend is empty.", nameof(a));
        }
    }

    private static bool TryReadSmall(string digits, out ulong number)
    {
        number = 0;
        // An empty digit run succeeds as 0; one longer than the limit fails without being parsed.
        return digits.Length <= MaxOperatorDigits
            && (digits.Length == 0 || ulong.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number));
    }

    /// <summary>
    /// digits must not be below x.Scale, since a negative power throws; callers pass the larger of
    /// both scales.
    /// </summary>
    private static Num Align(DecimalText x, int digits) => x.Signed * Num.Pow(10, digits - x.Scale);

    private static Num Truncated(DecimalText x, int digits)
    {
        // Cuts or pads the fraction to one length, so that plain integers can be compared: 1.5 at
        // three digits becomes 1500.
        var fraction = x.FracDigits.Length > digits ? x.FracDigits[..digits] : x.FracDigits.PadRight(digits, zeroStr);
        var all = x.IntDigits + fraction;
        // No digits remain when the integer part is empty and the scale is 0; parsing an empty
        // text would throw.
        return all.Length == 0 ? Num.Zero : Num.Parse(all, CultureInfo.InvariantCulture);
    }
}
