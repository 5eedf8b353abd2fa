using System.Globalization;

namespace Quenzar;

/// <summary>
/// Intervals in seconds as hours, minutes and seconds. Divisions cut toward zero and remainders keep the
/// interval's sign, so -61 gives 00:-01:-01; parts keep all their digits beyond two (360000 s is 100:00:00).
/// </summary>
public sealed partial class DateTimeMgr
{
    private const string FullWidthColon = "：";

    public void GetIntervalHMS(long interval, out int hour, out int minute, out int second)
    {
        hour = (int)(interval / 60 / 60);
        minute = (int)(interval / 60 % 60);
        second = (int)(interval % 60);
    }

    /// <summary>Minutes are not reduced to under an hour.</summary>
    public void GetIntervalMS(long interval, out int minute, out int second)
    {
        minute = (int)(interval / 60);
        second = (int)(interval % 60);
    }

    public string GetIntervalHMSTextEn(long interval) => HmsText(interval, ":");

    public string GetIntervalHMSTextCn(long interval) => HmsText(interval, FullWidthColon);

    public string GetIntervalMSTextEn(long interval) => MsText(interval, ":");

    public string GetIntervalMSTextCn(long interval) => MsText(interval, FullWidthColon);

    private string HmsText(long interval, string colon)
    {
        GetIntervalHMS(interval, out var hour, out var minute, out var second);
        return string.Join(colon, TwoDigits(hour), TwoDigits(minute), TwoDigits(second));
    }

    private string MsText(long interval, string colon)
    {
        GetIntervalMS(interval, out var minute, out var second);
        return string.Join(colon, TwoDigits(minute), TwoDigits(second));
    }

    private static string TwoDigits(int part) => part.ToString("00", CultureInfo.InvariantCulture);
}
