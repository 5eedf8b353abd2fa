/*
 * Checks the parts of DateTimeMgr that depend on a clock, a zone or a culture: Unix stamps, the
 * server offset, local dates and date texts. FixedClock supplies both the instant and the zone, so
 * the results do not vary with the machine. Assigning clock.Now moves time for a manager that is
 * already built, because it holds the same clock object.
 */
using System.Globalization;
using Quenzar;

namespace Game.Tests.Framework.Clock;

public class DateTimeMgrTests
{
    // 2024-07-01 12:00:00 UTC, in summer time of the test zone (14:00 local).
    private const long SummerStamp = 1719835200;

    // 2024-01-15 12:00:00 UTC, in winter time (13:00 local).
    private const long WinterStamp = 1705320000;

    private readonly FixedClock clock = new(DateTimeOffset.FromUnixTimeSeconds(SummerStamp), FixedClock.SummerTimeZone());
    private readonly DateTimeMgr mgr;

    /// <summary>
    /// Assigned here because a field initializer may not refer to another instance field such as
    /// clock.
    /// </summary>
    public DateTimeMgrTests() => mgr = new DateTimeMgr(clock, CultureInfo.InvariantCulture);

    [Fact]
    public void TimeStampsAreUnixSecondsOfTheClock()
    {
        Assert.Equal(SummerStamp, mgr.GetCurrTimestamp());
        Assert.Equal("1719835200", mgr.GetCurrTimestampInfo());
        // The epoch falls in winter, when the test zone is one hour ahead of UTC.
        Assert.Equal(new DateTime(1970, 1, 1, 1, 0, 0), mgr.StartTimestampDT);
    }

    [Fact]
    public void ServerOffsetFollowsTheLastServerStamp()
    {
        Assert.Equal(SummerStamp, mgr.GetServerCurrTimestamp());

        // The offset is the clock's stamp minus the server's, so a server 100 s behind gives +100.
        mgr.SetServerCurrTimestamp(SummerStamp - 100);
        Assert.Equal(100, mgr.ServerTimeOffset);
        Assert.Equal(SummerStamp - 100, mgr.ServerTickTimeStamp);

        clock.Now = clock.Now.AddSeconds(30);
        // The server now stands at -100 + 30 = -70 against SummerStamp. An interval is target
        // minus now: 70 by server time, but -30 by the local clock, which has moved 30 s past the
        // target.
        Assert.Equal(SummerStamp - 70, mgr.GetServerCurrTimestamp());
        Assert.Equal(70, mgr.GetServerCurrTimeInterval(SummerStamp));
        Assert.Equal(-30, mgr.GetCurrTimeInterval(SummerStamp));
        Assert.Equal(new DateTime(2024, 7, 1, 13, 58, 50), mgr.GetServerCurrDateTime());
    }

    [Fact]
    public void ServerOffsetIsNarrowedTo32Bits()
    {
        // The true difference is 2^32 + 5. Only its low 32 bits are kept, which leaves 5 and
        // raises no exception.
        mgr.SetServerCurrTimestamp(SummerStamp - (1L << 32) - 5);
        Assert.Equal(5, mgr.ServerTimeOffset);
    }

    /// <summary>
    /// The clock stands in summer throughout, yet the winter stamp reads 13:00, so the offset comes
    /// from the converted stamp and not from the current time.
    /// </summary>
    [Theory]
    [InlineData(SummerStamp, "2024/07/01 14:00:00")]
    [InlineData(WinterStamp, "2024/01/15 13:00:00")]
    [InlineData(0, "1970/01/01 01:00:00")]
    public void DatesUseTheZoneOffsetAtTheInstantItself(long stamp, string text)
    {
        Assert.Equal(text, mgr.TimestampToString(stamp));
        Assert.Equal(stamp, mgr.GetTimeStamp(mgr.GetDateTime(stamp)));
    }

    [Fact]
    public void LocalNowIsSummerTimeAndTheZoneIsTwoHours()
    {
        Assert.Equal(new DateTime(2024, 7, 1, 14, 0, 0), mgr.GetCurrDateTime());
        Assert.Equal(14, mgr.GetNowHour());
        Assert.Equal(2, mgr.GetCurrTimeZone());
        clock.Now = DateTimeOffset.FromUnixTimeSeconds(WinterStamp);
        Assert.Equal(1, mgr.GetCurrTimeZone());
    }

    [Fact]
    public void GetTimeStampKeepsFractionsAndReadsUtcDatesAsUtc()
    {
        // A date without a kind is read as local time, so 14:00 here is 12:00 UTC. A quarter
        // second has an exact binary form, which allows comparison without a tolerance.
        Assert.Equal(SummerStamp + 0.25, mgr.GetTimeStamp(new DateTime(2024, 7, 1, 14, 0, 0, 250)));
        Assert.Equal((SummerStamp + 0.25) * 1000, mgr.GetTimeStampInMilliSecond(new DateTime(2024, 7, 1, 14, 0, 0, 250)));
        Assert.Equal(SummerStamp, mgr.GetTimeStamp(new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc)));
    }

    /// <summary>
    /// Clocks jump from 02:00 to 03:00 that night, so 02:30 does not exist; with the winter offset
    /// it becomes 01:30 UTC.
    /// </summary>
    [Fact]
    public void GetTimeStampOfAWallTimeInTheSpringGapUsesTheStandardOffset() =>
        Assert.Equal(
            DateTimeOffset.Parse("2024-03-31T02:30:00+01:00", CultureInfo.InvariantCulture).ToUnixTimeSeconds(),
            mgr.GetTimeStamp(new DateTime(2024, 3, 31, 2, 30, 0)));

    /// <summary>
    /// No server stamp is set, so the server's now is SummerStamp. One second over a day counts as
    /// 2 days, and a moment already past gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(86400, 1)]
    [InlineData(86401, 2)]
    [InlineData(0, 0)]
    [InlineData(-5000, 0)]
    public void GetInteralDayRoundsUpWholeDaysFromTheServerNow(long secondsAhead, int days) =>
        Assert.Equal(days, mgr.GetInteralDay((ulong)(SummerStamp + secondsAhead)));

    [Theory]
    [InlineData(1500u, 1.5f)]
    [InlineData(0u, 0f)]
    public void Millisecond2Second(uint milliseconds, float seconds) => Assert.Equal(seconds, mgr.Millisecond2Second(milliseconds));

    [Fact]
    public void GetMSMTimeUIDJoinsMinuteSecondAndMillisecondWithoutPadding()
    {
        clock.Now = new DateTimeOffset(2024, 7, 1, 10, 5, 7, 9, TimeSpan.Zero);
        // Minute 5, second 7 and millisecond 9 are joined as they are; the hour is left out.
        Assert.Equal("579", mgr.GetMSMTimeUID());
    }

    [Fact]
    public void DateTextsUseTheGivenCulture()
    {
        var date = new DateTime(2020, 2, 9, 15, 4, 5, 123);
        Assert.Equal("2020/02/09", mgr.DateTimeToSimpleString(date));
        Assert.Equal("02/09", mgr.DateTimeToMMdd(date));
        Assert.Equal("20200209", mgr.DateTimeToYYYYMMDD(date));
        Assert.Equal("2020/02/09 15:04:05", mgr.DateTimeToString(date));
        // The fraction has four digits, so 123 ms appears as 1230.
        Assert.Equal("2020/02/09 15:04:05:1230 Sunday", mgr.DateTimeToDetailString(date));
        // The slash in a .NET date format stands for the culture's date separator, which is a dot
        // in German.
        Assert.Equal("2020.02.09", new DateTimeMgr(clock, new CultureInfo("de-DE")).DateTimeToSimpleString(date));
        Assert.Equal("1970/01/02", mgr.GetIntervalDateSimpleString(86400));
    }
}
