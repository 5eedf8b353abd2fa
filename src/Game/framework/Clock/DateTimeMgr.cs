using System.Globalization;

namespace Quenzar;

/// <summary>
/// The framework's clock: time stamps in whole seconds since the Unix epoch, the offset to the game server's
/// clock, and date and interval texts. A time stamp becomes a local date with the zone's offset at that very
/// instant, so dates in daylight-saving time are right. Date texts use the device's culture.
/// </summary>
public sealed partial class DateTimeMgr : BaseMgr<DateTimeMgr>
{
    private const int SecondsPerDay = 86400;

    private readonly TimeProvider clock;
    private readonly CultureInfo? culture;

    public DateTimeMgr()
        : this(TimeProvider.System)
    {
    }

    /// <summary>A clock and zone from the given provider; texts in the given culture, else the current one.</summary>
    public DateTimeMgr(TimeProvider clock, CultureInfo? culture = null)
    {
        this.clock = clock;
        this.culture = culture;
        StartTimestampDT = ToLocal(DateTimeOffset.UnixEpoch);
    }

    /// <summary>The Unix epoch as a local date-time.</summary>
    public DateTime StartTimestampDT { get; }

    /// <summary>Local time stamp minus the server's, as recorded with the last server stamp; 0 before it.</summary>
    public int ServerTimeOffset { get; private set; }

    public long ServerTickTimeStamp { get; private set; }

    private TimeZoneInfo Zone => clock.LocalTimeZone;

    private CultureInfo TextCulture => culture ?? CultureInfo.CurrentCulture;

    public long GetCurrTimestamp() => clock.GetUtcNow().ToUnixTimeSeconds();

    public string GetCurrTimestampInfo() => GetCurrTimestamp().ToString(CultureInfo.InvariantCulture);

    public void SetServerCurrTimestamp(long serverTimestamp)
    {
        ServerTickTimeStamp = serverTimestamp;
        ServerTimeOffset = unchecked((int)(GetCurrTimestamp() - serverTimestamp));
    }

    public long GetServerCurrTimestamp() => GetCurrTimestamp() - ServerTimeOffset;

    public DateTime GetServerCurrDateTime() => GetDateTime(GetServerCurrTimestamp());

    public long GetCurrTimeInterval(long timestamp) => timestamp - GetCurrTimestamp();

    public long GetServerCurrTimeInterval(long timestamp) => timestamp - GetServerCurrTimestamp();

    /// <summary>Whole days from the server's now to the stamp, rounded up; 0 for a stamp that is not later.</summary>
    public int GetInteralDay(ulong timestamp)
    {
        var interval = (long)timestamp - GetServerCurrTimestamp();
        return interval <= 0 ? 0 : (int)MathF.Ceiling(interval / (float)SecondsPerDay);
    }

    public DateTime GetCurrDateTime() => ToLocal(clock.GetUtcNow());

    public DateTime GetDateTime(long timestamp) => ToLocal(DateTimeOffset.UnixEpoch.AddSeconds(timestamp));

    /// <summary>Seconds since the epoch, not rounded. An unspecified or local date-time is a wall time of the zone.</summary>
    public double GetTimeStamp(DateTime dateTime) => (ToInstant(dateTime) - DateTimeOffset.UnixEpoch).TotalSeconds;

    public double GetTimeStampInMilliSecond(DateTime dateTime) => GetTimeStamp(dateTime) * 1000;

    public float Millisecond2Second(uint milliseconds) => milliseconds == 0 ? 0f : milliseconds / 1000f;

    /// <summary>The hours part of the zone's offset now (-3 for -03:30).</summary>
    public int GetCurrTimeZone() => Zone.GetUtcOffset(clock.GetUtcNow()).Hours;

    public int GetNowYear() => GetCurrDateTime().Year;

    public int GetNowMonth() => GetCurrDateTime().Month;

    public int GetNowDay() => GetCurrDateTime().Day;

    public int GetNowHour() => GetCurrDateTime().Hour;

    public int GetNowMinute() => GetCurrDateTime().Minute;

    public int GetNowSecond() => GetCurrDateTime().Second;

    public int GetNowMillisecond() => GetCurrDateTime().Millisecond;

    public string GetMSMTimeUID() =>
        string.Concat(
            GetNowMinute().ToString(CultureInfo.InvariantCulture),
            GetNowSecond().ToString(CultureInfo.InvariantCulture),
            GetNowMillisecond().ToString(CultureInfo.InvariantCulture));

    public string GetIntervalDateSimpleString(long interval) => DateTimeToSimpleString(GetDateTime(interval));

    public string DateTimeToSimpleString(DateTime dateTime) => dateTime.ToString("yyyy/MM/dd", TextCulture);

    public string DateTimeToMMdd(DateTime dateTime) => dateTime.ToString("MM/dd", TextCulture);

    public string DateTimeToYYYYMMDD(DateTime dateTime) => dateTime.ToString("yyyyMMdd", TextCulture);

    public string DateTimeToString(DateTime dateTime) => dateTime.ToString("yyyy/MM/dd HH:mm:ss", TextCulture);

    public string DateTimeToDetailString(DateTime dateTime) => dateTime.ToString("yyyy/MM/dd HH:mm:ss:ffff dddd", TextCulture);

    public string TimestampToString(long timestamp) => DateTimeToString(GetDateTime(timestamp));

    private DateTime ToLocal(DateTimeOffset instant) => TimeZoneInfo.ConvertTime(instant, Zone).DateTime;

    // A wall time in a spring-forward gap or an autumn overlap takes the zone's standard offset.
    private DateTimeOffset ToInstant(DateTime dateTime)
    {
        if (dateTime.Kind == DateTimeKind.Utc)
        {
            return new DateTimeOffset(dateTime);
        }

        var wallTime = DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified);
        return new DateTimeOffset(wallTime, Zone.GetUtcOffset(wallTime));
    }
}
