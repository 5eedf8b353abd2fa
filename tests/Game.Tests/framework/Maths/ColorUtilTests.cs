/*
 * Checks ColorUtil's conversion between colours and hex text in both directions, and its HTML
 * parser, which also takes colour names and logs an error for text it can't read.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework.Maths;

[Collection("Engine")]
public class ColorUtilTests
{
    [Fact]
    public void HexRoundTripsOpaqueRed()
    {
        Assert.Equal("FF0000FF", ColorUtil.ColorToHex(Color.Red));
        Assert.Equal(Color.Red, ColorUtil.HexToColor("FF0000FF"));
    }

    /// <summary>
    /// 1.2 clamps to FF and -0.5 to 00. 0.502 * 255 is about 128.01, giving 80, and 0.498 * 255 is
    /// about 126.99, giving 7F; cutting off instead of rounding would give 7E.
    /// </summary>
    [Fact]
    public void ColorToHexClampsAndRoundsChannels() =>
        Assert.Equal("FF00807F", ColorUtil.ColorToHex(new Color(1.2f, -0.5f, 0.502f, 0.498f)));

    /// <summary>
    /// In the short forms each digit is doubled, so the 8 in #fff8 becomes 88, which is 136 of 255.
    /// Forms without alpha are opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#00F", 0f, 0f, 1f, 1f)]
    [InlineData("#fff8", 1f, 1f, 1f, 136 / 255f)]
    [InlineData("Yellow", 1f, 1f, 0f, 1f)]
    public void HtmlParseColorReadsHexFormsAndNames(string text, float r, float g, float b, float a)
    {
        Assert.True(ColorUtil.HtmlParseColor(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    [Theory]
    [InlineData("FF0000")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void HtmlParseColorLogsTextsThatDoNotParse(string text)
    {
        using var log = new CapturedLog();
        Assert.False(ColorUtil.HtmlParseColor(text, out _));
        Assert.Equal($"[ColorConst]Parse Html String Fairly: {text}", Assert.Single(log.Errors));
    }
}
