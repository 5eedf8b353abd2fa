/*
 * Checks the string extension forms of the list parsers, which take null and empty text and answer
 * with empty results. Where SplitUtil.SplitDictionary throws on malformed rows, ToDictionary logs
 * an error and returns an empty map.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework.Helpers;

[Collection("Engine")]
public class StringSplitTests
{
    [Fact]
    public void TheSplitConversionsGiveTheListParsersResults()
    {
        Assert.Equal(new[] { "a", "b" }, "[a, b]".ToSplitOneArray());
        Assert.Equal(new[] { new[] { "1", "2" }, new[] { "3" } }, "[1,2][3]".ToSplitTwoArray());
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v", ["x"] = "y" }, "{k,v}{x,y}".ToDictionary());
    }

    [Fact]
    public void NullAndEmptyTextsGiveEmptyResults()
    {
        // The cast only picks the extension method for a null string; the result is an empty
        // array, not null.
        Assert.Empty(((string?)null).ToSplitOneArray());
        Assert.Empty(((string?)null).ToSplitTwoArray());
        Assert.Empty(string.Empty.ToSplitTwoArray());
        Assert.Empty(string.Empty.ToDictionary());
    }

    [Theory]
    [InlineData("{a,1}{a,2}")]
    [InlineData("{a}")]
    public void AMalformedDictionaryLogsAnErrorAndGivesAnEmptyMap(string text)
    {
        // The capture is opened before the call, so that the error line logged during it is
        // collected.
        using var log = new CapturedLog();
        Assert.Empty(text.ToDictionary());
        Assert.Contains(log.Errors, e => e.StartsWith("[StringExtend]Malformed list", StringComparison.Ordinal));
    }
}
