/*
 * Checks the BigInteger type of Quenzar: text in radix 2 to 36, hexadecimal output, division,
 * comparison, conversions and errors. Small cases have their expected text written out by hand.
 * Large values are checked against System.Numerics.BigInteger, aliased as Num because both types
 * share a name. Values pass between the two types as decimal text, so the arithmetic test also
 * relies on reading and writing in radix 10 being right.
 */
using Quenzar;
using Num = System.Numerics.BigInteger;

namespace Game.Tests;

public class BigIntegerTests
{
    /// <summary>
    /// Spaces around the text and the case of letters don't matter, and a lone minus reads as 0.
    /// The sign stands apart from the digits: -101 in radix 2 is -(4 + 1) = -5, and zz in radix 36
    /// is 35 × 36 + 35 = 1295.
    /// </summary>
    [Theory]
    [InlineData(" -12345 ", 10, "-12345")]
    [InlineData("ff", 16, "255")]
    [InlineData("FF", 16, "255")]
    [InlineData("007", 10, "7")]
    [InlineData("-", 10, "0")]
    [InlineData("0", 10, "0")]
    [InlineData("zz", 36, "1295")]
    [InlineData("-101", 2, "-5")]
    public void TextIsReadInItsRadix(string text, int radix, string expected) =>
        Assert.Equal(expected, new BigInteger(text, radix).ToString());

    /// <summary>
    /// A minus is accepted only in front; inside the number, as in 1-2, it is treated like any
    /// digit outside the radix.
    /// </summary>
    [Theory]
    [InlineData("12a", 10)]
    [InlineData("2", 2)]
    [InlineData("1-2", 10)]
    public void ADigitOutsideTheRadixIsOutOfRange(string text, int radix) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new BigInteger(text, radix));

    [Fact]
    public void EmptyNullAndBadRadixAreArgumentErrors()
    {
        // ThrowsAny also accepts derived exceptions, while Throws demands the exact type.
        Assert.ThrowsAny<ArgumentException>(() => new BigInteger("  "));
        Assert.Throws<ArgumentNullException>(() => new BigInteger((string)null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BigInteger(5).ToString(37));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BigInteger(5).ToString(1));
    }

    [Theory]
    [InlineData(255, 16, "ff")]
    [InlineData(-255, 16, "-ff")]
    [InlineData(-5, 2, "-101")]
    [InlineData(-12345, 10, "-12345")]
    [InlineData(0, 16, "0")]
    public void WritingKeepsTheSignInEveryRadix(long value, int radix, string expected)
    {
        var text = new BigInteger(value).ToString(radix);
        Assert.Equal(expected, text);
        // Reading the text back in the same radix must return the starting value, sign included.
        Assert.Equal(value, new BigInteger(text, radix).ToInt64());
    }

    /// <summary>
    /// Output is built from 32-bit words. The top word has no leading zeros and the lower ones are
    /// padded to eight digits, so 0x1_0000_0001 gives 1 followed by 00000001. A positive value with
    /// its top bit set, such as 80000000, gets no extra zero word in front.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "FFFFFFFF")]
    [InlineData(0x1_0000_0001L, "100000001")]
    [InlineData(-0x1_0000_0000L, "FFFFFFFF00000000")]
    [InlineData(0x80000000L, "80000000")]
    public void HexShowsTheTwosComplementWords(long value, string expected) =>
        Assert.Equal(expected, new BigInteger(value).ToHexString());

    /// <summary>
    /// -7 / 2 is -3.5 and is cut to -3, which leaves -7 - (-3 × 2) = -1. The quotient times the
    /// divisor plus the remainder gives the dividend again.
    /// </summary>
    [Theory]
    [InlineData(-7, 2, -3, -1)]
    [InlineData(7, -2, -3, 1)]
    [InlineData(1, 5, 0, 1)]
    public void DivisionTruncatesTowardZeroAndTheRemainderFollowsTheDividend(long a, long b, long quotient, long remainder)
    {
        Assert.Equal(quotient, (new BigInteger(a) / b).ToInt64());
        Assert.Equal(remainder, (new BigInteger(a) % b).ToInt64());
    }

    [Fact]
    public void ArithmeticMatchesExactIntegersOverLargeValues()
    {
        // The fixed seed repeats the same numbers on each run, so a failing pair can be
        // reproduced.
        var random = new Random(1234);
        for (var i = 0; i < 200; i++)
        {
            var x = RandomNumber(random);
            var y = RandomNumber(random);
            BigInteger a = x.ToString();
            BigInteger b = y.ToString();
            // Shifts from 0 to 69 cover whole 32-bit and 64-bit steps as well as amounts between
            // them.
            var shift = random.Next(0, 70);

            Assert.Equal((x + y).ToString(), (a + b).ToString());
            Assert.Equal((x - y).ToString(), (a - b).ToString());
            Assert.Equal((x * y).ToString(), (a * b).ToString());
            Assert.Equal((x & y).ToString(), (a & b).ToString());
            Assert.Equal((x | y).ToString(), (a | b).ToString());
            Assert.Equal((x ^ y).ToString(), (a ^ b).ToString());
            Assert.Equal((x << shift).ToString(), (a << shift).ToString());
            Assert.Equal((x >> shift).ToString(), (a >> shift).ToString());
            Assert.Equal(x.CompareTo(y), BigInteger.Compare(a, b));
            // A random value can be zero, and dividing by it would throw in the reference type as
            // well.
            if (!y.IsZero)
            {
                Assert.Equal(Num.Divide(x, y).ToString(), (a / b).ToString());
                Assert.Equal(Num.Remainder(x, y).ToString(), (a % b).ToString());
            }
        }
    }

    [Fact]
    public void EqualityComparesValuesAndAbsentSidesAreUnequal()
    {
        BigInteger a = "123";
        BigInteger b = "123";
        Assert.True(a == b);
        Assert.False(a == new BigInteger("-123"));
        Assert.False(a == null);
        Assert.True(a < new BigInteger("124"));
        Assert.True(new BigInteger(-1) <= new BigInteger(-1));
    }

    [Fact]
    public void ErrorsAreRaisedForZeroDivisorsNegativeExponentsAbsentOperandsAndOverflow()
    {
        Assert.Throws<DivideByZeroException>(() => new BigInteger(1) / new BigInteger(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BigInteger.Pow(2, -1));
        Assert.Throws<ArgumentNullException>(() => new BigInteger(1) + null!);
        // The L suffix makes the addition run in long; as an int constant expression it would not
        // compile.
        Assert.Throws<OverflowException>(() => new BigInteger(int.MaxValue + 1L).ToInt32());
        Assert.Throws<OverflowException>(() => new BigInteger(-1).ToUInt64());
    }

    [Fact]
    public void PowAbsUnaryAndBytes()
    {
        Assert.Equal("1", BigInteger.Pow(7, 0).ToString());
        Assert.Equal("1267650600228229401496703205376", BigInteger.Pow(2, 100).ToString());
        Assert.Equal("5", BigInteger.Abs(-5).ToString());
        Assert.Equal("-6", (~new BigInteger(5)).ToString());
        var value = new BigInteger(5);
        value++;
        Assert.Equal("6", value.ToString());
        // Bytes are read as two's complement with the lowest byte first. FF FF is therefore -1,
        // while FF 00, cut out below by offset 1 and length 2, is 255: the zero byte on top keeps
        // it positive.
        Assert.Equal("-1", new BigInteger([0xFF, 0xFF]).ToString());
        Assert.Equal("255", new BigInteger([9, 0xFF, 0x00, 9], 1, 2).ToString());
        // Offset 1 plus length 2 reaches past the end of a two-byte array.
        Assert.ThrowsAny<ArgumentException>(() => new BigInteger([1, 2], 1, 2));
        Assert.True(new BigInteger().IsZero);
        Assert.True(new BigInteger(-3).IsNegative);
    }

    /// <summary>
    /// Gives a number of 1 to 39 random bytes. Num reads them as two's complement, so both signs
    /// occur.
    /// </summary>
    private static Num RandomNumber(Random random)
    {
        var bytes = new byte[random.Next(1, 40)];
        random.NextBytes(bytes);
        return new Num(bytes);
    }
}
