/*
 * Pins the behaviour of BigDecimal, a number type that works on decimal text. Operands enter as
 * strings, mostly through implicit conversion, and results are compared as text, so trailing
 * zeros, padding and the sign of a zero all count. One static scale limits the digits that
 * division keeps. Some tests lower it, so its value is read when the test object is built and
 * written back in Dispose, which also runs after a failed test.
 */
using Quenzar;

namespace Game.Tests;

/// <summary>The scale is process-wide, so these tests run apart from the rest.</summary>
[Collection("Engine")]
public class BigDecimalTests : IDisposable
{
    private readonly int scale = BigDecimal.getscale();

    public void Dispose() => BigDecimal.setscale(scale);

    /// <summary>
    /// Empty text counts as 0. The remainder is a whole number with the sign of the dividend: 7.5 %
    /// 2 gives 1, and -6 % 3 gives -0. A negative exponent gives 0.
    /// </summary>
    [Theory]
    [InlineData("1.50", "+", "1.50", "3")]
    [InlineData("1", "-", "3", "-2")]
    [InlineData("-0.5", "+", "0.25", "-0.25")]
    [InlineData("0.1", "*", "0.2", "0.02")]
    [InlineData("-2", "*", "0", "0")]
    [InlineData("", "+", "5.", "5")]
    [InlineData("007.100", "+", "0", "7.1")]
    [InlineData("7.5", "%", "2", "1")]
    [InlineData("-7", "%", "2", "-1")]
    [InlineData("-6", "%", "3", "-0")]
    [InlineData("7", "%", "0.5", "0")]
    [InlineData("2", "^", "10", "1024")]
    [InlineData("-2", "^", "3", "-8")]
    [InlineData("1.5", "^", "2", "2.25")]
    [InlineData("2", "^", "-1", "0")]
    [InlineData("2", "^", "0", "1")]
    [InlineData("abc", "/", "2", "0")]
    [InlineData("1", "/", "8", "0.125")]
    [InlineData("-1", "/", "8", "-0.125")]
    public void ArithmeticGivesTheResultText(string a, string op, string b, string expected)
    {
        BigDecimal x = a;
        BigDecimal y = b;
        // The last arm stands for ^, so a row with any other unlisted operator would be computed
        // as a power.
        var result = op switch
        {
            "+" => x + y,
            "-" => x - y,
            "*" => x * y,
            "/" => x / y,
            "%" => x % y,
            _ => x ^ y,
        };

        Assert.Equal(expected, result.ToString());
    }

    /// <summary>
    /// At scale 2 the division 2 / 3 gives 0.66, not 0.67, which shows that digits are cut and not
    /// rounded. 1 / 1000 has nothing left within two digits and is written as a plain 0.
    /// </summary>
    [Fact]
    public void DivisionKeepsTheScaleTruncated()
    {
        Assert.Equal("0." + new string('3', 100), (new BigDecimal("1") / "3").ToString());
        BigDecimal.setscale(2);
        Assert.Equal("0.33", (new BigDecimal("2") / "6").ToString());
        Assert.Equal("0", (new BigDecimal("1") / "1000").ToString());
        Assert.Equal("0.66", BigDecimal.Divide("2", "3"));
    }

    [Theory]
    [InlineData("0.0")]
    [InlineData("0")]
    [InlineData("-0.00")]
    [InlineData(".")]
    public void DivisionByAnyZeroFormIsAnError(string zero)
    {
        var error = Assert.Throws<DivideByZeroException>(() => new BigDecimal("2") / zero);
        Assert.Equal("Division By ZERO", error.Message);
    }

    /// <summary>
    /// The message differs by one word from that for a written zero, which tells the two checks
    /// apart.
    /// </summary>
    [Fact]
    public void AnEmptyDivisorIsItsOwnError()
    {
        Assert.Equal("Divide By ZERO", Assert.Throws<DivideByZeroException>(() => BigDecimal.Divide("2", "")).Message);
        Assert.Equal("Divide By ZERO", Assert.Throws<DivideByZeroException>(() => BigDecimal.Modulus("2", "")).Message);
    }

    /// <summary>
    /// Invalid text does not throw. The result is a zero padded to 101 places, one more than the
    /// 100 digits division keeps at the starting scale, or a bare 0 at scale 0. Exponent notation
    /// such as 1e5 counts as invalid.
    /// </summary>
    [Fact]
    public void AnInvalidOperandGivesTheZeroTextOfTheScale()
    {
        Assert.Equal("0." + new string('0', 101), (new BigDecimal("x") + "1").ToString());
        BigDecimal.setscale(0);
        Assert.Equal("0", (new BigDecimal("1e5") * "1").ToString());
    }

    /// <summary>
    /// A result of 0 does not prove equality, since invalid text gives it too. The minus sign
    /// counts even on a zero: -0.0 sorts below 0.
    /// </summary>
    [Theory]
    [InlineData("0.5", "0", 1)]
    [InlineData(".5", "0", 1)]
    [InlineData("2", "10", -1)]
    [InlineData("-0.0", "0", -1)]
    [InlineData("-3", "-2", -1)]
    [InlineData("1.0", "1", 0)]
    [InlineData("bad", "1", 0)]
    public void ComparisonIsNumeric(string a, string b, int expected) =>
        Assert.Equal(expected, BigDecimal.CompareTo(a, b));

    [Fact]
    public void ComparisonLooksNoFurtherThanTheScale() =>
        Assert.Equal(0, BigDecimal.CompareTo("1.001", "1.002", 2));

    [Fact]
    public void OperatorsCompareNumbersWhileEqualsComparesTexts()
    {
        BigDecimal a = "1.0";
        BigDecimal b = "1";
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(BigDecimal.Equals(null, null));
        Assert.False(BigDecimal.Equals(a, null));
        Assert.Throws<ArgumentNullException>(() => a.Equals((BigDecimal?)null));
    }

    /// <summary>
    /// Halves move away from zero, so -1.005 gives -1.01. Zeros stay when nothing is added (1.004
    /// gives 1.00) but go when a carry produces them: 0.1996 at three digits becomes 0.200 and is
    /// written 0.2.
    /// </summary>
    [Theory]
    [InlineData("1.005", 2, "1.01")]
    [InlineData("1.004", 2, "1.00")]
    [InlineData("5", 2, "5.00")]
    [InlineData("-1.005", 2, "-1.01")]
    [InlineData("9.96", 1, "10")]
    [InlineData("0.1996", 3, "0.2")]
    [InlineData("0.96", 1, "1")]
    [InlineData("-0.001", 2, "-0.00")]
    [InlineData("1.5", 0, "2")]
    public void RoundingIsHalfUpWithItsPaddingRules(string text, int digits, string expected) =>
        Assert.Equal(expected, BigDecimal.round(text, digits));

    /// <summary>
    /// Unlike the static form, which turns 1.5 into 2 at zero digits, the instance method ignores a
    /// precision of 0.
    /// </summary>
    [Fact]
    public void InstanceRoundingChangesTheValueOnlyForAPositivePrecision()
    {
        var value = new BigDecimal("1.2345");
        value.round(0);
        Assert.Equal("1.2345", value.ToString());
        value.round(2);
        Assert.Equal("1.23", value.ToString());
    }

    /// <summary>
    /// The fraction comes back as bare digits without the point, and the sign stays with the
    /// integer part: -.5 splits into -0 and 5. A missing part reads as 0.
    /// </summary>
    [Theory]
    [InlineData("12.34", "12", "34")]
    [InlineData("12", "12", "0")]
    [InlineData(".5", "0", "5")]
    [InlineData("-.5", "-0", "5")]
    [InlineData("3.", "3", "0")]
    public void IntegerAndFractionParts(string text, string intPart, string decPart)
    {
        Assert.Equal(intPart, BigDecimal.getIntPart(text).ToString());
        Assert.Equal(decPart, BigDecimal.getDecPart(text).ToString());
    }

    [Fact]
    public void ConversionsReadTheTextAndRefuseWhatDoesNotFit()
    {
        Assert.Equal(-42, new BigDecimal("-42").toInt());
        Assert.Equal(1.5, new BigDecimal("1.5").toDouble());
        Assert.Throws<FormatException>(() => new BigDecimal("1.5").toInt());
        Assert.Throws<OverflowException>(() => new BigDecimal("-1").toUInt());
        Assert.Equal("123", new BigDecimal(new BigInteger(123)).ToString());
        // An instance from the empty constructor holds no number yet, so using it as an operand
        // throws.
        Assert.Throws<InvalidOperationException>(() => new BigDecimal() + "1");
    }
}
