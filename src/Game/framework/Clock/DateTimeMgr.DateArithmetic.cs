using System.Globalization;

namespace Quenzar;

/// <summary>
/// Dates written yyyyMMdd and month arithmetic. Text that is not digits where digits belong is a format error;
/// a text shorter than eight characters or an impossible date is an out-of-range error.
/// </summary>
public sealed partial class DateTimeMgr
{
    public int GetYearByDateStr(string date) => Digits(date, 0, 4);

    public int GetMonthByDateStr(string date) => Digits(date, 4, 2);

    public int GetDayByDateStr(string date) => Digits(date, 6, 2);

    public DateTime GetDateTimeBy_yyyyMMddStr(string date) =>
        new(GetYearByDateStr(date), GetMonthByDateStr(date), GetDayByDateStr(date));

    /// <summary>Months from old to new, days ignored.</summary>
    public int GetMonthDuration(string oldDate, string newDate) =>
        GetMonthDuration(GetDateTimeBy_yyyyMMddStr(oldDate), GetDateTimeBy_yyyyMMddStr(newDate));

    public int GetMonthDuration(DateTime oldDate, DateTime newDate) =>
        (newDate.Year - oldDate.Year) * 12 + newDate.Month - oldDate.Month;

    /// <summary>The same time of day on day 1 of the month.</summary>
    public DateTime FirstDayOfMonth(DateTime dateTime) => dateTime.AddDays(1 - dateTime.Day);

    public DateTime LastDayOfMonth(DateTime dateTime) => FirstDayOfMonth(dateTime).AddMonths(1).AddDays(-1);

    private static int Digits(string date, int start, int length) =>
        int.Parse(date.AsSpan(start, length), NumberStyles.None, CultureInfo.InvariantCulture);
}
