/*
 * Checks small helpers mostly through tables of inputs and expected results: time texts, clock
 * readings, phone and email checks, colours and the interface switches. An engine is created for
 * each test and disposed after it. Tests that depend on the current time stop the clock at a fixed
 * instant first, so their numbers can be worked out by hand. The switch test also changes static
 * flags and the log setting, and puts them back as its last steps.
 */
using Engine;
using Game.Tests.Application;
using Game.Tests.Framework.Clock;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>Countdown texts, local time stamps, input checks, named colours and the UI switches.</summary>
[Collection("Engine")]
public sealed class AppUtilityTests : IDisposable
{
    private readonly AppEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void FixZeroPadsOneDigit(int num, string text) => Assert.Equal(text, DateUtils.FixZero(num));

    /// <summary>
    /// 90061 seconds is 1 day, 1 hour, 1 minute and 1 second. The first text drops the day and the
    /// second the hour as well, without carrying them into the smaller units. A negative difference
    /// gives a plain "0", not a padded clock.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "02:05")]
    [InlineData(90061, "01:01:01", "01:01")]
    [InlineData(0, "00:00:00", "00:00")]
    [InlineData(-1, "0", "0")]
    public void TheClockTextsDropTheLargerUnits(int diff, string withinDay, string withinHour)
    {
        Assert.Equal(withinDay, DateUtils.GetTimeDiff(diff));
        Assert.Equal(withinHour, DateUtils.GetTimeDiffMinuteAndSecond(diff));
    }

    /// <summary>
    /// The text has at most three units, so seconds disappear once there are days: 90061 ends at
    /// the minutes. 1,036,800 is exactly 12 days and still shows its zero hours and minutes. Zero
    /// and negative values come back as bare numbers without a unit.
    /// </summary>
    [Theory]
    [InlineData(90061, "1天01时01分")]
    [InlineData(1_036_800, "12天00时00分")]
    [InlineData(3725, "01时02分05秒")]
    [InlineData(125, "02分05秒")]
    [InlineData(5, "05秒")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void TheCountdownStartsFromTheLargestUnitPresent(int diff, string text) => Assert.Equal(text, DateUtils.GetTimeDiffShowAll(diff));

    [Fact]
    public void TheLocalClockPartsComeFromOneReading()
    {
        AppServicesPiece.StopClockAt(new DateTimeOffset(2026, 12, 26, 9, 30, 15, TimeSpan.Zero));

        // Each part is given in seconds: 9 × 3600 = 32400, 30 × 60 = 1800, and 15. Their sum,
        // 34215, is the time since midnight checked next.
        Assert.Equal((32400, 1800, 15), (DateUtils.GetNowHourTimeStamp(), DateUtils.GetNowMinuteTimeStamp(), DateUtils.GetNowSecondTimeStamp()));
        Assert.Equal(34215, DateUtils.GetNowTimeStampFromZeroOClock());
        Assert.Equal(1_798_277_415, DateUtils.GetNowClientTime());
    }

    // A summer instant takes the summer offset; adding seconds to the epoch's winter offset would be an hour out.
    [Fact]
    public void TimeStampsConvertWithTheOffsetOfTheirOwnInstant()
    {
        // The clock stands in December while the converted instant lies in July, so using the
        // current offset would give the wrong hour. Noon UTC must become 14:00 local, and
        // converting back must return the same stamp.
        AppServicesPiece.StopClockAt(new DateTimeOffset(2026, 12, 26, 9, 0, 0, TimeSpan.Zero), FixedClock.SummerTimeZone());
        var summerNoon = (int)new DateTimeOffset(2026, 7, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

        var local = DateUtils.GetTime(summerNoon);

        Assert.Equal(new DateTime(2026, 7, 1, 14, 0, 0), local);
        Assert.Equal(summerNoon, DateUtils.ConvertDateTimeInt(local));
    }

    [Theory]
    [InlineData("  ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("55501", true)]
    [InlineData("5550@1", false)]
    public void APhoneIsAnyNonBlankTextWithoutAnAt(string? phone, bool valid) => Assert.Equal(valid, CheckMgr.Instance.CheckPhone(phone));

    /// <summary>
    /// Capitals, dots, hyphens and a plus sign are accepted. The rejected rows each break one rule:
    /// no dot in the domain, two at signs, or a space in the name.
    /// </summary>
    [Theory]
    [InlineData("mira.van-dyke@Mail.Example.COM", true)]
    [InlineData("mira+news@example.co", true)]
    [InlineData("mira@localhost", false)]
    [InlineData("mira@@example.com", false)]
    [InlineData("mira example@example.com", false)]
    public void AnEmailNeedsANameAnAtAndADottedDomain(string email, bool valid) => Assert.Equal(valid, CheckMgr.Instance.IsEmail(email));

    [Fact]
    public void TheNamedColoursParseFromTheirTexts()
    {
        ColorConst.Init();

        Assert.Equal(new Color(1, 1, 1, 1), ColorConst.AllWhite);
        Assert.Equal(128 / 255f, ColorConst.HalfWhite.A, 4);
        Assert.Equal(new Color(0, 0, 0, 1), ColorConst.AllBlack);
        Assert.Equal((255, 67, 72, 255), Bytes(ColorConst.Red));
        Assert.Equal((125, 252, 70, 255), Bytes(ColorConst.Green));
        Assert.Equal((39, 187, 229, 255), Bytes(ColorConst.Blue));
    }

    /// <summary>
    /// Each row gives a switch, the one value that is announced, the message raised and the line
    /// logged. The announced value is false for the first two switches and true for the broadcast
    /// one.
    /// </summary>
    [Theory]
    [InlineData(nameof(CommonConst.UpdataStatus), false, CtrlMsg.EnableReconect, "我关闭了更新界面")]
    [InlineData(nameof(CommonConst.RewardAniStatus), false, CtrlMsg.EnableBasicInfo, "我停止了动画界面")]
    [InlineData(nameof(CommonConst.OpenBroadcastFunc), true, CtrlMsg.EnableBroadcast, "我冲洗开启了大喇叭")]
    public void ASwitchTellsTheControllersOnEveryAssignmentOfItsValue(string name, bool value, uint msgId, string line)
    {
        var switchProperty = typeof(CommonConst).GetProperty(name)!;
        var raised = 0;
        CtrlDispatcher.Instance.AddListener(msgId, _ => raised++);
        var oldLog = LogUtil.IsEnableLog;
        // Logging is turned on so that the switch's line reaches the captured log. The earlier
        // setting is put back at the end.
        LogUtil.EnableLog(true);
        using var log = new Support.CapturedLog();

        // Assigning the same value twice must raise two messages, so the setter does not skip
        // unchanged values. The third assignment uses the opposite value and must stay silent,
        // which leaves both counts at 2.
        switchProperty.SetValue(null, value);
        switchProperty.SetValue(null, value);
        switchProperty.SetValue(null, !value);

        Assert.Equal(2, raised);
        Assert.Equal(2, log.Infos.Count(l => l == line));
        Assert.Equal(!value, switchProperty.GetValue(null));
        // Leaves the broadcast switch true and the other two false. This is the announced value in
        // each row, so it raises the message again and has to come after the counts are checked.
        switchProperty.SetValue(null, name == nameof(CommonConst.OpenBroadcastFunc));
        LogUtil.EnableLog(oldLog);
    }

    /// <summary>
    /// Rounds before the cast, because a channel such as 67/255 times 255 may land just below 67
    /// and a bare cast would cut it to 66.
    /// </summary>
    private static (int, int, int, int) Bytes(Color color) =>
        ((int)Math.Round(color.R * 255), (int)Math.Round(color.G * 255), (int)Math.Round(color.B * 255), (int)Math.Round(color.A * 255));
}
