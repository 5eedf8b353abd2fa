/*
 * Checks how SplitUtil cuts bracketed, comma-separated text into a flat array, into rows, or into
 * a dictionary built from the first two elements of each row.
 */
using Quenzar;

namespace Game.Tests.Assets;

public class SplitUtilTests
{
    [Theory]
    [InlineData("[ a , b ]", new[] { "a", "b" })]
    [InlineData("", new[] { "" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    public void SplitOneArrayTrimsPartsAndKeepsEmptyOnes(string text, string[] parts) =>
        Assert.Equal(parts, SplitUtil.SplitOneArray(text));

    [Fact]
    public void SplitTwoArrayGivesOneRowPerBracket() =>
        Assert.Equal(new[] { new[] { "1", "2" }, new[] { "3", "4" } }, SplitUtil.SplitTwoArray("[1,2][3,4]"));

    /// <summary>
    /// The outer opening bracket yields a row holding one empty text, and the comma between the
    /// inner lists shows up as an empty last element of the row before it.
    /// </summary>
    [Fact]
    public void SplitTwoArrayOfNestedListsGivesALeadingEmptyRow() =>
        Assert.Equal(
            new[] { new[] { "" }, new[] { "1", "2", "" }, new[] { "3", "4" } },
            SplitUtil.SplitTwoArray("[[1,2],[3,4]]"));

    [Fact]
    public void SplitDictionaryMapsFirstToSecondElement()
    {
        var map = SplitUtil.SplitDictionary("{a,1}{b,2,ignored}");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, map);
    }

    /// <summary>
    /// A repeated key throws instead of overwriting the first value, and so does a row without a
    /// second element.
    /// </summary>
    [Theory]
    [InlineData("{a,1}{a,2}")]
    [InlineData("{a}")]
    public void SplitDictionaryFailsOnRepeatedKeysAndShortRows(string text) =>
        Assert.ThrowsAny<Exception>(() => SplitUtil.SplitDictionary(text));
}
