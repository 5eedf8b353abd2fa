/*
 * Checks how DateTimeMgr splits a number of seconds into hours, minutes and seconds and writes
 * them as text, including negative and very long intervals.
 */
using Quenzar;

namespace Game.Tests.Framework.Clock;

public class IntervalTextTests
{
    private readonly DateTimeMgr mgr = new();

    /// <summary>
    /// The leading part never wraps: 360000 s is 100 hours or 6000 minutes. For -61 both minute and
    /// second carry their own minus sign.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01", "61:01")]
    [InlineData(59, "00:00:59", "00:59")]
    [InlineData(-61, "00:-01:-01", "-01:-01")]
    [InlineData(360000, "100:00:00", "6000:00")]
    [InlineData(0, "00:00:00", "00:00")]
    public void EnglishTexts(long interval, string hms, string ms)
    {
        Assert.Equal(hms, mgr.GetIntervalHMSTextEn(interval));
        Assert.Equal(ms, mgr.GetIntervalMSTextEn(interval));
    }

    [Fact]
    public void ChineseTextsUseFullWidthColons()
    {
        Assert.Equal("00：00：59", mgr.GetIntervalHMSTextCn(59));
        Assert.Equal("61：01", mgr.GetIntervalMSTextCn(3661));
    }

    [Fact]
    public void PartsKeepTheSignOfTheInterval()
    {
        // -3723 is -(3600 + 120 + 3); without an hour part, the minutes become -62.
        mgr.GetIntervalHMS(-3723, out var hour, out var minute, out var second);
        Assert.Equal((-1, -2, -3), (hour, minute, second));
        mgr.GetIntervalMS(-3723, out minute, out second);
        Assert.Equal((-62, -3), (minute, second));
    }
}
