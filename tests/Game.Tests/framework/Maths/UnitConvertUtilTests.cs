/*
 * Checks how UnitConvertUtil shortens numbers to text with a unit suffix. Each theory compares the
 * whole text, so rounding, sign, separators and suffix are pinned together. The formatters differ
 * in what they do with the remainder: ConvertFloatUnitStr rounds to the given decimals,
 * ConvertIntUnitStr cuts it off, and ConvertUnit goes up to the next whole number.
 */
using Quenzar;

namespace Game.Tests.Framework.Maths;

public class UnitConvertUtilTests
{
    /// <summary>
    /// A suffix starts only above 1000: 1000 stays as it is, 1500 becomes 1.50K. Without a suffix
    /// no decimals are written, and -0.4 loses its minus sign.
    /// </summary>
    [Theory]
    [InlineData(1234567, 2, "1.23M")]
    [InlineData(999, 2, "999")]
    [InlineData(1500, 2, "1.50K")]
    [InlineData(1000, 2, "1000")]
    [InlineData(0.4, 2, "0")]
    [InlineData(-0.4, 2, "0")]
    [InlineData(-1500, 2, "-1.50K")]
    [InlineData(-999, 0, "-999")]
    [InlineData(2147483648d, 2, "2.15B")]
    [InlineData(5e15, 1, "5.0aa")]
    public void ConvertFloatUnitStr(double value, int decimals, string text) =>
        Assert.Equal(text, UnitConvertUtil.ConvertFloatUnitStr(value, decimals));

    [Theory]
    [InlineData(1999999, "1M")]
    [InlineData(1001, "1K")]
    [InlineData(999, "999")]
    [InlineData(-1999999, "-1M")]
    [InlineData(4294967296d, "4B")]
    [InlineData(9.9e15, "9aa")]
    public void ConvertIntUnitStr(double value, string text)
    {
        Assert.Equal(text, UnitConvertUtil.ConvertIntUnitStr(value));
        Assert.Equal(text, UnitConvertUtil.ConvertIntUnit(value));
    }

    /// <summary>
    /// Scaled values go away from zero: 2147483647 / 1000000 is 2147.48 and gives 2,148M. The unit
    /// is chosen before that step, so 999999999999 becomes 1,000,000M instead of taking a larger
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(123456L, "123,456")]
    [InlineData(1234567L, "1,235K")]
    [InlineData(2147483647L, "2,148M")]
    [InlineData(2147483648L, "2,148M")]
    [InlineData(1L, "1")]
    [InlineData(0L, "0")]
    [InlineData(-1L, "-1")]
    [InlineData(-123456L, "-123,456")]
    [InlineData(-1234567L, "-1,235K")]
    [InlineData(999999999999L, "1,000,000M")]
    [InlineData(long.MaxValue, "9,224aa")]
    [InlineData(long.MinValue, "-9,224aa")]
    public void ConvertUnit(long value, string text) => Assert.Equal(text, UnitConvertUtil.ConvertUnit(value));

    [Theory]
    [InlineData(2147483647, "2,148M")]
    [InlineData(int.MinValue, "-2,148M")]
    public void ConvertUnitOfIntsMatchesLongs(int value, string text) => Assert.Equal(text, UnitConvertUtil.ConvertUnit(value));

    [Theory]
    [InlineData(999.5, "999.50")]
    [InlineData(-12.345, "-12.35")]
    [InlineData(-0.001, "0.00")]
    [InlineData(1234567, "1,235K")]
    [InlineData(3e9, "3,000M")]
    [InlineData(-3e9, "-3,000M")]
    public void ConvertFloatUnitHandlesNegativesAndValuesPastTheIntRange(double value, string text) =>
        Assert.Equal(text, UnitConvertUtil.ConvertFloatUnit(value));

    /// <summary>
    /// The results match log10 rounded up: 1234 has 3.09 and gives 4, while 1000 gives exactly 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0.5, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(1000, 3)]
    [InlineData(1234, 4)]
    [InlineData(double.PositiveInfinity, 0)]
    [InlineData(double.NaN, 0)]
    public void GetDigitNumber(double value, int digits) => Assert.Equal(digits, UnitConvertUtil.GetDigitNumber(value));

    /// <summary>
    /// The index is the power of 1000 behind the suffix: 5e15 is 5 × 1000^5, hence aa at index 5.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "T")]
    [InlineData(5, "aa")]
    [InlineData(13, "ai")]
    [InlineData(14, "aj ")]
    [InlineData(30, "az")]
    [InlineData(31, "ba")]
    [InlineData(81, "cy")]
    [InlineData(82, "da")]
    [InlineData(106, "dy")]
    public void Suffixes(int index, string suffix)
    {
        Assert.Equal(107, UnitConvertUtil.UnitSuffixs.Length);
        Assert.Equal(suffix, UnitConvertUtil.UnitSuffixs[index]);
    }
}
