/*
 * Checks how DateTimeMgr reads yyyyMMdd texts, counts the months between two of them and finds the
 * ends of a month. The results depend only on the dates passed in, so no fixed clock is supplied.
 */
using Quenzar;

namespace Game.Tests.Framework.Clock;

public class DateArithmeticTests
{
    private readonly DateTimeMgr mgr = new();

    [Fact]
    public void DateTextIsReadByPosition()
    {
        Assert.Equal(2020, mgr.GetYearByDateStr("20200131"));
        Assert.Equal(1, mgr.GetMonthByDateStr("20200131"));
        Assert.Equal(31, mgr.GetDayByDateStr("20200131"));
        Assert.Equal(new DateTime(2020, 1, 31), mgr.GetDateTimeBy_yyyyMMddStr("20200131"));
    }

    /// <summary>
    /// A plain integer parse would take +020 as year 20, so the sign case needs a check of the
    /// digits themselves.
    /// </summary>
    [Theory]
    [InlineData("2020013a")]
    [InlineData("+0200131")]
    public void DateTextWithNonDigitsIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => mgr.GetDateTimeBy_yyyyMMddStr(text));

    /// <summary>
    /// Seven characters leave the day incomplete, and 30 February has the right form but no such
    /// date.
    /// </summary>
    [Theory]
    [InlineData("2020013")]
    [InlineData("20200230")]
    public void DateTextShortOrImpossibleIsOutOfRange(string text) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => mgr.GetDateTimeBy_yyyyMMddStr(text));

    /// <summary>
    /// Only year and month count: 20191215 to 20200101 gives 12 + (1 - 12) = 1, though 17 days
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("20200131", "20200201", 1)]
    [InlineData("20191215", "20200101", 1)]
    [InlineData("20200301", "20200115", -2)]
    public void MonthDurationIgnoresDays(string oldDate, string newDate, int months) =>
        Assert.Equal(months, mgr.GetMonthDuration(oldDate, newDate));

    [Fact]
    public void MonthEndsKeepTheTimeOfDay()
    {
        var date = new DateTime(2020, 2, 10, 15, 0, 0);
        Assert.Equal(new DateTime(2020, 2, 1, 15, 0, 0), mgr.FirstDayOfMonth(date));
        Assert.Equal(new DateTime(2020, 2, 29, 15, 0, 0), mgr.LastDayOfMonth(date));
        // In December, the following month lies in another year.
        Assert.Equal(new DateTime(2021, 12, 31, 8, 0, 0), mgr.LastDayOfMonth(new DateTime(2021, 12, 31, 8, 0, 0)));
    }
}
