/*
 * Wraps one System.Numerics integer per object. Operators unwrap their operands through Of,
 * compute on the inner values and wrap the result with the private constructor; named methods such
 * as Add and Modulus only forward to the operators, and ordering goes through Compare. Equality
 * stands apart, since it takes null without an error. Text enters through Parse and leaves through
 * ToString, both bounded by CheckRadix, while ToHexString prints the words that TwoComplementWords
 * builds. The inner value is set only during construction, so sharing an instance cannot change
 * its number.
 */
using System.Globalization;
using System.Text;
using Num = System.Numerics.BigInteger;

namespace Quenzar;

/// <summary>
/// An immutable signed integer of any size. Every operation returns a new object; an absent operand is an
/// argument error. Text in radix 2 to 36 with lower-case digits; a negative value keeps its "-" in every
/// radix, so writing and reading back gives the same number.
/// </summary>
public sealed class BigInteger : IComparable, IComparable<BigInteger>, IEquatable<BigInteger>
{
    /// <summary>
    /// The index of a character is its digit value, so the order matters: ToString(int) indexes
    /// this text with remainders, and its length sets the limit for MaxRadix.
    /// </summary>
    private const string Digits = "0123456789abcdefghijklmnopqrstuvwxyz";
    private const int MinRadix = 2;
    private const int MaxRadix = 36;

    private readonly Num value;

    public BigInteger()
    {
    }

    public BigInteger(long number) => value = number;

    public BigInteger(ulong number) => value = number;

    public BigInteger(string digits)
        : this(digits, 10)
    {
    }

    public BigInteger(string digits, int radix) => value = Parse(digits, radix);

    /// <summary>The number whose little-endian two's-complement bytes the array holds.</summary>
    public BigInteger(byte[] bytes)
        : this(bytes, 0, bytes?.Length ?? 0)
    {
    }

    /// <summary>
    /// An empty slice gives zero. The top bit of the last byte is the sign: FF alone reads as -1,
    /// FF 00 as 255.
    /// </summary>
    public BigInteger(byte[] bytes, int offset, int length)
    {
        // The one-argument constructor passes null on with length 0, so that its error is raised
        // here too.
        ArgumentNullException.ThrowIfNull(bytes);
        // Subtracting avoids the overflow that offset + length could reach; length is known to be
        // non-negative by then.
        if (offset < 0 || length < 0 || offset > bytes.Length - length)
        {
            throw new ArgumentException("The slice lies outside the array.", nameof(length));
        }

        value = new Num(bytes.AsSpan(offset, length), isUnsigned: false, isBigEndian: false);
    }

    private BigInteger(Num number) => value = number;

    public bool IsNegative => value.Sign < 0;

    public bool IsZero => value.IsZero;

    public static implicit operator BigInteger(long number) => new(number);

    public static implicit operator BigInteger(ulong number) => new(number);

    public static implicit operator BigInteger(int number) => new((long)number);

    public static implicit operator BigInteger(uint number) => new((ulong)number);

    /// <summary>
    /// Parses decimal text, so a plain assignment can throw on null, blank or malformed text.
    /// </summary>
    public static implicit operator BigInteger(string digits) => new(digits);

    public static BigInteger operator +(BigInteger a, BigInteger b) => new(Of(a) + Of(b));

    public static BigInteger operator -(BigInteger a, BigInteger b) => new(Of(a) - Of(b));

    public static BigInteger operator -(BigInteger a) => new(-Of(a));

    public static BigInteger operator ++(BigInteger a) => new(Of(a) + Num.One);

    public static BigInteger operator --(BigInteger a) => new(Of(a) - Num.One);

    public static BigInteger operator *(BigInteger a, BigInteger b) => new(Of(a) * Of(b));

    /// <summary>The quotient truncated toward zero; a zero divisor is a division-by-zero error.</summary>
    public static BigInteger operator /(BigInteger a, BigInteger b) => new(Num.Divide(Of(a), Of(b)));

    /// <summary>The remainder, with the sign of the dividend.</summary>
    public static BigInteger operator %(BigInteger a, BigInteger b) => new(Num.Remainder(Of(a), Of(b)));

    /// <summary>
    /// A negative count shifts the other way, here and in the right shift. Shifting right rounds
    /// down, unlike division: -5 &gt;&gt; 1 is -3, whereas -5 / 2 is -2.
    /// </summary>
    public static BigInteger operator <<(BigInteger a, int shift) => new(Of(a) << shift);

    /// <summary>Arithmetic shift: the sign is kept.</summary>
    public static BigInteger operator >>(BigInteger a, int shift) => new(Of(a) >> shift);

    /// <summary>
    /// The bitwise operators see two's complement with an endless run of sign bits: -1 &amp; 255 is
    /// 255, and ~5 is -6.
    /// </summary>
    public static BigInteger operator &(BigInteger a, BigInteger b) => new(Of(a) & Of(b));

    public static BigInteger operator |(BigInteger a, BigInteger b) => new(Of(a) | Of(b));

    public static BigInteger operator ^(BigInteger a, BigInteger b) => new(Of(a) ^ Of(b));

    public static BigInteger operator ~(BigInteger a) => new(~Of(a));

    /// <summary>
    /// Two nulls are equal and a null never equals a number. The null tests use "is", because ==
    /// here would call this operator again.
    /// </summary>
    public static bool operator ==(BigInteger? a, BigInteger? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.value == b.value);

    public static bool operator !=(BigInteger? a, BigInteger? b) => !(a == b);

    /// <summary>
    /// Ordering needs both operands: a null throws in Of, unlike in the equality operators.
    /// </summary>
    public static bool operator <(BigInteger a, BigInteger b) => Compare(a, b) < 0;

    public static bool operator >(BigInteger a, BigInteger b) => Compare(a, b) > 0;

    public static bool operator <=(BigInteger a, BigInteger b) => Compare(a, b) <= 0;

    public static bool operator >=(BigInteger a, BigInteger b) => Compare(a, b) >= 0;

    public static BigInteger Add(BigInteger a, BigInteger b) => a + b;

    public static BigInteger Subtract(BigInteger a, BigInteger b) => a - b;

    public static BigInteger Negate(BigInteger a) => -a;

    /// <summary>
    /// The ++ reassigns only the parameter; the caller's variable keeps its old object.
    /// </summary>
    public static BigInteger Increment(BigInteger a) => ++a;

    public static BigInteger Decrement(BigInteger a) => --a;

    public static BigInteger Multiply(BigInteger a, BigInteger b) => a * b;

    public static BigInteger Divide(BigInteger a, BigInteger b) => a / b;

    public static BigInteger Modulus(BigInteger a, BigInteger b) => a % b;

    public static BigInteger LeftShift(BigInteger a, int shift) => a << shift;

    public static BigInteger RightShift(BigInteger a, int shift) => a >> shift;

    public static BigInteger BitwiseAnd(BigInteger a, BigInteger b) => a & b;

    public static BigInteger BitwiseOr(BigInteger a, BigInteger b) => a | b;

    public static BigInteger Xor(BigInteger a, BigInteger b) => a ^ b;

    public static BigInteger OnesComplement(BigInteger a) => ~a;

    public static BigInteger Abs(BigInteger a) => new(Num.Abs(Of(a)));

    /// <summary>Base to the power exponent; exponent 0 gives 1, a negative exponent is out of range.</summary>
    public static BigInteger Pow(BigInteger baseValue, BigInteger exponent)
    {
        var power = Of(exponent);
        if (power.Sign < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(exponent), "The exponent must not be negative.");
        }

        // An exponent above int.MaxValue throws OverflowException, even for base 0 or 1.
        return new(Num.Pow(Of(baseValue), checked((int)power)));
    }

    public static int Compare(BigInteger a, BigInteger b) => Of(a).CompareTo(Of(b));

    /// <summary>
    /// The "!" only quiets the compiler: null still reaches Of and throws instead of sorting first.
    /// </summary>
    public int CompareTo(BigInteger? other) => Compare(this, other!);

    public int CompareTo(object? obj) => obj is BigInteger other ? CompareTo(other) : throw new ArgumentException("Not a BigInteger.", nameof(obj));

    public bool Equals(BigInteger? other) => this == other;

    public override bool Equals(object? obj) => obj is BigInteger other && this == other;

    /// <summary>
    /// Taken from the same value that equality compares, so equal numbers share a hash.
    /// </summary>
    public override int GetHashCode() => value.GetHashCode();

    /// <summary>
    /// This and the conversions below throw OverflowException rather than drop high bits: 40000
    /// fails here but fits ToUInt16, and a negative number fails every unsigned one.
    /// </summary>
    public short ToInt16() => checked((short)value);

    public ushort ToUInt16() => checked((ushort)value);

    public int ToInt32() => checked((int)value);

    public uint ToUInt32() => checked((uint)value);

    public long ToInt64() => checked((long)value);

    public ulong ToUInt64() => checked((ulong)value);

    public override string ToString() => ToString(10);

    public string ToString(int radix)
    {
        CheckRadix(radix);
        // The digit loop below runs zero times for zero and would return an empty text.
        if (value.IsZero)
        {
            return "0";
        }

        if (radix == 10)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        var text = new StringBuilder();
        // Working on the magnitude keeps the remainders non-negative, as the index into Digits
        // needs; the sign is put back at the end.
        var rest = Num.Abs(value);
        while (!rest.IsZero)
        {
            // Digits come out lowest first, hence the insert at the front. For 255 in radix 16 the
            // remainders are 15 and 15, giving "ff".
            rest = Num.DivRem(rest, radix, out var digit);
            text.Insert(0, Digits[(int)digit]);
        }

        return IsNegative ? text.Insert(0, '-').ToString() : text.ToString();
    }

    /// <summary>The two's-complement 32-bit words in upper-case hexadecimal, highest used word first.</summary>
    public string ToHexString()
    {
        var words = TwoComplementWords();
        var text = new StringBuilder(words[^1].ToString("X", CultureInfo.InvariantCulture));
        // Lower words are padded to eight digits so that their leading zeros survive; only the
        // highest word is printed without padding.
        for (var i = words.Length - 2; i >= 0; i--)
        {
            text.Append(words[i].ToString("X8", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    private uint[] TwoComplementWords()
    {
        var bytes = value.ToByteArray();
        var fill = (byte)(IsNegative ? 0xFF : 0x00);
        // Rounds the byte count up to whole words, so 5 bytes become 8. The added bytes repeat the
        // sign, which leaves the number unchanged.
        var padded = new byte[(bytes.Length + 3) / 4 * 4];
        Array.Fill(padded, fill);
        bytes.CopyTo(padded, 0);
        var words = new uint[padded.Length / 4];
        for (var i = 0; i < words.Length; i++)
        {
            words[i] = BitConverter.ToUInt32(padded, i * 4);
        }

        // Drop high words that only repeat the sign, keeping at least one; a negative value keeps a sign
        // word while the word below it does not show the sign by itself.
        var used = words.Length;
        // For 2147483648 the words are 80000000 and a zero word, which is dropped. For -4294967296
        // they are 00000000 and FFFFFFFF; the high one stays, because the word below has its top
        // bit clear.
        while (used > 1 && (IsNegative ? words[used - 1] == uint.MaxValue && words[used - 2] >= 0x80000000u : words[used - 1] == 0))
        {
            used--;
        }

        return words[..used];
    }

    private static Num Parse(string digits, int radix)
    {
        ArgumentNullException.ThrowIfNull(digits);
        CheckRadix(radix);
        // Invariant upper-casing lets both letter cases through and keeps "i" a digit under
        // Turkish culture rules. Trimming comes before the sign test, so " -12 " is accepted,
        // while a space inside the text is an invalid digit.
        var text = digits.ToUpperInvariant().Trim();
        if (text.Length == 0)
        {
            throw new ArgumentException("No digits.", nameof(digits));
        }

        var negative = text[0] == '-';
        var result = Num.Zero;
        for (var i = negative ? 1 : 0; i < text.Length; i++)
        {
            var digit = DigitValue(text[i]);
            if (digit < 0 || digit >= radix)
            {
                throw new ArgumentOutOfRangeException(nameof(digits), "Invalid digit '" + text[i] + "' for radix " + radix + ".");
            }

            // Each step moves the digits read so far up one place: "ff" in radix 16 gives 15, then
            // 15 * 16 + 15 = 255.
            result = result * radix + digit;
        }

        return negative ? -result : result;
    }

    /// <summary>
    /// Knows only upper-case letters, so Parse must upper-case first; -1 marks any other character,
    /// including "+".
    /// </summary>
    private static int DigitValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'Z' => c - 'A' + 10,
        _ => -1,
    };

    private static void CheckRadix(int radix)
    {
        if (radix is < MinRadix or > MaxRadix)
        {
            throw new ArgumentOutOfRangeException(nameof(radix), "The radix must lie in 2..36.");
        }
    }

    /// <summary>
    /// Turns a null operand into ArgumentNullException before its value is read. The error names
    /// the parameter "a", whichever operand was null.
    /// </summary>
    private static Num Of(BigInteger a) => (a ?? throw new ArgumentNullException(nameof(a))).value;
}
