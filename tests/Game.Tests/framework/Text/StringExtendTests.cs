/*
 * Covers the StringExtend conversions from text to numbers, bools and values named by type, and
 * the lookup of enum descriptions. The conversions are extension methods, so they can be called on
 * null, and unreadable input gives zero or false instead of an exception.
 */
using System.ComponentModel;
using System.Globalization;
using Quenzar;

namespace Game.Tests;

public class StringExtendTests
{
    private enum Sample
    {
        [Description("the first")]
        First,
        Second,
    }

    /// <summary>
    /// The last case is above int.MaxValue (2147483647) and gives 0, just like text that is no
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("12a", 0)]
    [InlineData(null, 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    public void ToIntNeverThrows(string? text, int expected) => Assert.Equal(expected, text.ToInt());

    [Fact]
    public void NumbersReadTheSameUnderACommaDecimalCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the dot for groups, so a parse by current
            // culture could read "1.5" as 15. The finally block restores the culture for code that
            // runs later on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, "1.5".ToFloat());
            Assert.Equal(2.25, "2.25".ToDouble());
            // A parse that accepted group separators would give 15 here; 0 shows that the comma is
            // rejected.
            Assert.Equal(0, "1,5".ToDouble());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void EveryWidthConvertsAndFallsBackToZero()
    {
        Assert.Equal(255, "255".ToByte());
        Assert.Equal(0, "256".ToByte());
        Assert.Equal(-128, "-128".ToSByte());
        Assert.Equal(-2, "-2".ToShort());
        // A wrapping cast would give 65534; a value out of range has to become 0.
        Assert.Equal(0, "-2".ToUShort());
        Assert.Equal(4000000000u, "4000000000".ToUInt());
        Assert.Equal(-9000000000L, "-9000000000".ToLong());
        Assert.Equal(18000000000000000000ul, "18000000000000000000".ToULong());
        Assert.Equal(1e5f, "1e5".ToFloat());
    }

    /// <summary>
    /// "True" is what bool.ToString() writes, so a C# bool turned into text that way reads back as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void ToBoolAcceptsOnlyTheTwoSpellings(string? text, bool expected) => Assert.Equal(expected, text.ToBool());

    [Fact]
    public void ToValueByTypeNamesAreCaseSensitive()
    {
        // An unknown or null type name gives null, not the unchanged text.
        Assert.Null("7".ToValueByType("Int"));
        Assert.Null("7".ToValueByType(null));
        Assert.Equal(7, "7".ToValueByType("int"));
        Assert.Equal("7", "7".ToValueByType("string"));
        Assert.Equal(7UL, "7".ToValueByType("ulong"));
        Assert.Equal(true, "true".ToValueByType("bool"));
    }

    [Fact]
    public void EnumDescriptionsAreReadFromTheDeclaration()
    {
        Assert.Equal("the first", Sample.First.GetEnumDescription());
        // A member without the attribute gives null, not its own name.
        Assert.Null(Sample.Second.GetEnumDescription());
    }
}
