using System.Globalization;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Local-clock time stamps and countdown texts. Conversions use the zone's offset at the instant itself, so
/// dates in daylight-saving time come out right.
/// </summary>
public static class DateUtils
{
    private const int SecondsPerDay = 86400;
    private const int SecondsPerHour = 3600;
    private const int SecondsPerMinute = 60;

    public static DateTime GetTime(int timeStamp) => DateTimeMgr.Instance.GetDateTime(timeStamp);

    public static int ConvertDateTimeInt(DateTime time) => (int)DateTimeMgr.Instance.GetTimeStamp(time);

    public static int GetNowClientTime() => ConvertDateTimeInt(Now);

    public static int GetNowHourTimeStamp() => Now.Hour * SecondsPerHour;

    public static int GetNowMinuteTimeStamp() => Now.Minute * SecondsPerMinute;

    public static int GetNowSecondTimeStamp() => Now.Second;

    /// <summary>Seconds since local midnight, from one reading of the clock.</summary>
    public static int GetNowTimeStampFromZeroOClock()
    {
        var now = Now;
        return (now.Hour * SecondsPerHour) + (now.Minute * SecondsPerMinute) + now.Second;
    }

    public static string FixZero(int num) => num > 9 ? Text(num) : "0" + Text(num);

    /// <summary>"hh:mm:ss" within the day; whole days are dropped.</summary>
    public static string GetTimeDiff(int diff) =>
        diff < 0 ? "0" : FixZero(diff % SecondsPerDay / SecondsPerHour) + ":" + FixZero(diff % SecondsPerHour / SecondsPerMinute) + ":" + FixZero(diff % SecondsPerMinute);

    /// <summary>"mm:ss" within the hour; hours and days are dropped.</summary>
    public static string GetTimeDiffMinuteAndSecond(int diff) =>
        diff < 0 ? "0" : FixZero(diff % SecondsPerHour / SecondsPerMinute) + ":" + FixZero(diff % SecondsPerMinute);

    /// <summary>A countdown in Chinese units from the largest unit present.</summary>
    public static string GetTimeDiffShowAll(int diff)
    {
        if (diff < 0)
        {
            return Text(diff);
        }

        var days = diff / SecondsPerDay;
        var hours = diff % SecondsPerDay / SecondsPerHour;
        var minutes = diff % SecondsPerHour / SecondsPerMinute;
        var seconds = diff % SecondsPerMinute;
        if (days >= 1)
        {
            return Text(days) + "天" + FixZero(hours) + "时" + FixZero(minutes) + "分";
        }

        if (hours >= 1)
        {
            return FixZero(hours) + "时" + FixZero(minutes) + "分" + FixZero(seconds) + "秒";
        }

        if (minutes >= 1)
        {
            return FixZero(minutes) + "分" + FixZero(seconds) + "秒";
        }

        return seconds >= 1 ? FixZero(seconds) + "秒" : "0";
    }

    private static DateTime Now => DateTimeMgr.Instance.GetCurrDateTime();

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
