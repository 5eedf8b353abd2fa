/*
 * Checks the channel facade by calling its methods, or by raising the messages it listens to, and
 * then reading what reached a recording platform channel, the local server and the log. The bed
 * logs a client in and starts the facade; each test then adjusts login data, random source, clock
 * or share texts before acting. Messages raised through ChannelDispatcher are queued, so those
 * tests call Drain before they assert, and messages to the server are awaited with WaitReceived.
 * The clock stands still unless a test moves it, which makes times exact to the second or
 * millisecond.
 */
using Engine;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>Interstitials, share texts, timed statistics, the push schedule, the referrer and ad events of the channel facade.</summary>
[Collection("Engine")]
public sealed class ChannelFacadeTests : IDisposable
{
    // A Saturday, 09:30 UTC; the bed's clock is in UTC, so local midnight is 00:00 UTC.
    private static readonly DateTimeOffset Now = new(2026, 12, 26, 9, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// Push times travel as whole Unix seconds, so the expected values are built from this instant
    /// and from the midnight before it.
    /// </summary>
    private static readonly int NowSeconds = (int)Now.ToUnixTimeSeconds();
    private static readonly int Today = (int)new DateTimeOffset(2026, 12, 26, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The order of these fields matters: the bed is started first, then the random source in use
    /// is remembered, and last the date-time manager is replaced by one on the fixed clock.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    private readonly Random oldRandom = EngineRandom.Source;
    private readonly Game.Tests.Framework.Clock.FixedClock clock = AppServicesPiece.StopClockAt(Now);

    public void Dispose()
    {
        // The random source is static, so it is handed back before the bed is taken down;
        // otherwise the fixed draws would carry over into later tests.
        EngineRandom.Source = oldRandom;
        bed.Dispose();
    }

    /// <summary>
    /// A share of 0 is settled before chance comes in. The draw count proves it, and the sequence
    /// of random numbers for other users is left undisturbed.
    /// </summary>
    [Fact]
    public void AnIdpOfZeroNeverShowsAndDrawsNothing()
    {
        var random = new FixedRandom(0);
        EngineRandom.Source = random;
        bed.AppServices.LoginData.basic!.IDP = 0;

        Assert.False(bed.AppServices.Facade.CanShowInterstitial());

        Assert.Equal(0, random.Draws);
        Assert.Contains("[ChannelMgr]CanShowInterstitial 不显示插屏 IDP:0 probability:0", bed.AppServices.Log.Infos);
    }

    /// <summary>
    /// The IDP is a percentage: 50 becomes 0.5, and the draw has to be strictly below it. So 0.49
    /// shows the ad and 0.5 does not, and a draw of exactly 1.0 is refused even at 100.
    /// </summary>
    [Theory]
    [InlineData(100, 0.999, true)]
    [InlineData(100, 1.0, false)]
    [InlineData(50, 0.49, true)]
    [InlineData(50, 0.5, false)]
    public void TheGateShowsWhenTheDrawFallsBelowTheIdpShare(double idp, double draw, bool shown)
    {
        EngineRandom.Source = new FixedRandom(draw);
        bed.AppServices.LoginData.basic!.IDP = idp;

        Assert.Equal(shown, bed.AppServices.Facade.CanShowInterstitial());
        Assert.Contains(bed.AppServices.Log.Infos, l => l.StartsWith("[ChannelMgr]CanShowInterstitial probability:", StringComparison.Ordinal) && l.EndsWith(" 是否显示插屏" + shown, StringComparison.Ordinal));
    }

    /// <summary>
    /// When the gate refuses, the callback is not invoked at all, not even with false, so a caller
    /// must not make its next step depend on it. No ad is requested and no statistic is counted.
    /// </summary>
    [Fact]
    public void ARefusedInterstitialIsSilent()
    {
        bed.AppServices.LoginData.basic!.IDP = 0;
        var called = false;

        bed.AppServices.Facade.ShowGameEndInterstitialAd(_ => called = true);

        Assert.False(called);
        Assert.Empty(bed.AppServices.Channel.CallsOf("showInterstitialAd"));
        Assert.Empty(bed.AppServices.Channel.CallsOf("onEvent"));
    }

    /// <summary>
    /// An IDP of 100 with a draw of 0.5 opens the gate for certain. The new-user flag changes only
    /// the name of the statistic, not the ad that is requested.
    /// </summary>
    [Theory]
    [InlineData(false, "interstitial_ad_show")]
    [InlineData(true, "new_user_interstitial_ad_show")]
    public void AShownInterstitialIsAnsweredOnceByItsClose(bool newUser, string statistic)
    {
        EngineRandom.Source = new FixedRandom(0.5);
        bed.AppServices.LoginData.basic!.IDP = 100;
        bed.State.LoginModel.isNewUser = newUser;
        var answers = new List<bool>();

        bed.AppServices.Facade.ShowGetRewardInterstitialAd(answers.Add);
        ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.OnInterstitialAdClose, null);
        // A second close for the same ad must find no callback waiting, so the answer list holds a
        // single true.
        ChannelDispatcher.Instance.Dispatch(ChannelRawMsg.OnInterstitialAdClose, null);
        bed.AppServices.Drain();

        Assert.Equal([true], answers);
        Assert.Equal(["showInterstitialAd:" + AdsConst.GetReward_InterstitialAdId], bed.AppServices.Channel.CallsOf("showInterstitialAd"));
        Assert.Equal(["onEvent:" + statistic], bed.AppServices.Channel.CallsOf("onEvent"));
    }

    [Fact]
    public void ThePreloadsNameTheirPlacements()
    {
        bed.AppServices.Facade.preClosePanelLoadInterstitialAd();
        bed.AppServices.Facade.preGetRewardLoadInterstitialAd();
        // This call asks for the GameOver placement, while the similarly named one above asks for
        // GetReward; the expected list below fixes that mapping.
        bed.AppServices.Facade.preGetRewardInterstitialAd();

        Assert.Equal(
            [AdsConst.ClosePanel_InterstitialAdId, AdsConst.GetReward_InterstitialAdId, AdsConst.GameOver_InterstitialAdId],
            bed.AppServices.Channel.CallsOf("preLoadInterstitialAd:").Select(c => c.Split(':')[1]));
    }

    [Theory]
    [InlineData(true, false, "W", "share")]
    [InlineData(false, false, "B", "share")]
    [InlineData(true, true, "W", "new_user_share")]
    public void AShareTakesItsListsTemplateWithTheLinksAndTheCode(bool whitelist, bool newUser, string template, string statistic)
    {
        UseShareConfig();
        bed.State.LoginModel.isNewUser = newUser;

        bed.AppServices.Facade.Share("C9", whitelist);

        var text = template + " tarvenn C9 ";
        Assert.Equal([$$"""share:{"whatsapp":"{{text}}https://wa.example/C9","more":"{{text}}https://more.example/C9"}"""], bed.AppServices.Channel.CallsOf("share"));
        Assert.Equal(["onEvent:" + statistic], bed.AppServices.Channel.CallsOf("onEvent"));
        Assert.Contains("[ChannelMgr]分享 code:C9 isWhitelist:" + whitelist, bed.AppServices.Log.Infos);
    }

    /// <summary>
    /// No code is passed in: the trial share takes the invitation code from the login data, has its
    /// own template and counts under its own statistic.
    /// </summary>
    [Fact]
    public void ThePayPalTrialShareUsesTheInvitationCode()
    {
        UseShareConfig();
        bed.AppServices.LoginData.invite_code = "INV7";

        bed.AppServices.Facade.PayPalTrialShare();

        Assert.Equal(["""share:{"whatsapp":"P tarvenn INV7 https://wa.example/INV7","more":"P tarvenn INV7 https://more.example/INV7"}"""], bed.AppServices.Channel.CallsOf("share"));
        Assert.Equal(["onEvent:paypaltrial_share"], bed.AppServices.Channel.CallsOf("onEvent"));
    }

    /// <summary>
    /// The share fills two places, so {2} asks for an argument that is not there, and a null
    /// template cannot be formatted either. Both must end in one logged error, with neither a share
    /// nor a statistic.
    /// </summary>
    [Theory]
    [InlineData("Join {0} with {2}")]
    [InlineData(null)]
    public void ATemplateThatCannotBeFormattedSharesNothing(string? black)
    {
        UseShareConfig();
        // Set after UseShareConfig, which would otherwise overwrite it with a valid template.
        AppCommonVOStatic.ShareContentBlackList = black;

        bed.AppServices.Facade.Share("C9", isWhitelist: false);

        Assert.Empty(bed.AppServices.Channel.CallsOf("share"));
        Assert.Empty(bed.AppServices.Channel.CallsOf("onEvent"));
        Assert.Single(bed.AppServices.Log.Errors);
    }

    /// <summary>
    /// Elapsed time is in milliseconds and the maximum is inclusive: 500 of 500 is sent, 501 is
    /// dropped, and so is 0.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true)]
    [InlineData(501, 500, false)]
    [InlineData(0, 500, false)]
    public void ATimedEventIsSentWhenItsElapsedTimeIsAboveZeroAndWithinTheMaximum(int elapsed, double max, bool sent)
    {
        bed.AppServices.Facade.StartStatisticTimeEvent("loading");
        clock.Now += TimeSpan.FromMilliseconds(elapsed);

        bed.AppServices.Facade.EndStatisticTimeEvent("loading", max, isLog: true);
        // Ending the event uses up its start, so this repeated call adds no second record.
        bed.AppServices.Facade.EndStatisticTimeEvent("loading", max, isLog: true);

        Assert.Equal(sent ? [$"onEventValue:loading:{elapsed}:True"] : [], bed.AppServices.Channel.CallsOf("onEventValue"));
    }

    [Fact]
    public void ATimedEventNeverStartedOrDeletedSendsNothing()
    {
        bed.AppServices.Facade.StartStatisticTimeEvent("deleted");
        bed.AppServices.Facade.DeleteStatisticTimeEvent("deleted");
        // One second is well within the maximum of 10,000 ms, so the missing start is the only
        // reason left for sending nothing.
        clock.Now += TimeSpan.FromSeconds(1);

        bed.AppServices.Facade.EndStatisticTimeEvent("deleted", 10_000, isLog: false);
        bed.AppServices.Facade.EndStatisticTimeEvent("never", 10_000, isLog: false);

        Assert.Empty(bed.AppServices.Channel.CallsOf("onEventValue"));
    }

    /// <summary>
    /// The second start replaces the first: the result is 200 ms, not 700 + 200 = 900.
    /// </summary>
    [Fact]
    public void ARestartedTimedEventCountsFromItsLastStart()
    {
        bed.AppServices.Facade.StartStatisticTimeEvent("loading");
        clock.Now += TimeSpan.FromMilliseconds(700);
        bed.AppServices.Facade.StartStatisticTimeEvent("loading");
        clock.Now += TimeSpan.FromMilliseconds(200);

        bed.AppServices.Facade.EndStatisticTimeEvent("loading", 10_000, isLog: false);

        Assert.Equal(["onEventValue:loading:200:False"], bed.AppServices.Channel.CallsOf("onEventValue"));
    }

    /// <summary>
    /// The interval is sent on unchanged, even when it is 0 or -1. Only a positive one gives the
    /// push an end; otherwise the end is 0.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void ARepeatedPushEndsFifteenDaysOnOnlyForAPositiveInterval(int interval, bool ends)
    {
        bed.AppServices.Facade.SendPush("daily", "Your rewards wait", "Quenzar", 1, 9, 15, interval);

        var push = Assert.Single(bed.State.WaitReceived("C2S_push", 1));
        Assert.Equal(("daily", "Your rewards wait", "Quenzar"), ((string)push["type"]!, (string)push["content"]!, (string)push["title"]!));
        // The numbers 1, 9 and 15 mean one day on, at 09:15, counted from today's midnight and not
        // from the present time.
        Assert.Equal(Today + 86_400 + (9 * 3600) + (15 * 60), (int)push["start"]!);
        Assert.Equal(interval, (int)push["interval"]!);
        // 1,296,000 seconds are 15 days of 86,400, also counted from today's midnight rather than
        // from the first push.
        Assert.Equal(ends ? Today + 1_296_000 : 0, (int)push["end"]!);
        Assert.Contains("[ChannelMgr]SendPush 推送消息将于：2026/12/27 09:15:00 开始推送", bed.AppServices.Log.Infos);
    }

    /// <summary>
    /// A delay of 0 starts at the present second. The once-only push takes its delay in hours, so 2
    /// becomes 7,200 seconds, and its interval of 0 keeps it from repeating.
    /// </summary>
    [Fact]
    public void ATestPushStartsFromNowEvenWithNoDelayAndAnEmptyTitleIsLeftOut()
    {
        bed.AppServices.Facade.SendTestPush("test", "Hello", string.Empty, 0);
        bed.AppServices.Facade.SendOncePush("once", "Later", "T", 2);

        var pushes = bed.State.WaitReceived("C2S_push", 2);
        Assert.Equal(NowSeconds, (int)pushes[0]["start"]!);
        Assert.Null(pushes[0]["title"]);
        Assert.Equal(NowSeconds + 7200, (int)pushes[1]["start"]!);
        Assert.Equal(0, (int)pushes[1]["interval"]!);
    }

    /// <summary>
    /// Two calls are made, but just one message and one log line may come out, which shows that the
    /// null list stops before both.
    /// </summary>
    [Fact]
    public void AClearPushNamesItsTypesAndANullListSendsNothing()
    {
        bed.AppServices.Facade.SendClearPush(null);
        bed.AppServices.Facade.SendClearPush(["daily", "once"]);

        var clear = Assert.Single(bed.State.WaitReceived("C2S_clear_push", 1));
        Assert.Equal(["daily", "once"], clear["types"]!.AsArray().Select(t => (string)t!));
        Assert.Single(bed.AppServices.Log.Infos, l => l == "[ChannelMgr]清除推送");
    }

    /// <summary>
    /// The referrer goes out although the login has not succeeded, and the channel is told to clear
    /// its stored copy once it has been sent.
    /// </summary>
    [Fact]
    public void TheReferrerIsReportedBeforeTheLoginAndForgottenOnlyOnceSent()
    {
        AppGlobal.IsLoginSucceed = false;
        bed.AppServices.Channel.AdWords = "utm_source=friends";

        ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.SendAdwords, null);
        bed.AppServices.Drain();

        var sent = Assert.Single(bed.State.WaitReceived("C2S_adwords", 1));
        Assert.Equal("utm_source=friends", (string)sent["referrer"]!);
        Assert.Equal(["clearAdWords"], bed.AppServices.Channel.CallsOf("clearAdWords"));
        Assert.Contains("[ChannelMgr]SendAdwords adwords:utm_source=friends", bed.AppServices.Log.Infos);
    }

    /// <summary>
    /// With no network the attempt is still logged, but the referrer stays stored so that a later
    /// attempt can send it.
    /// </summary>
    [Fact]
    public void AReferrerThatCannotBeSentIsKept()
    {
        NetConst.NetworkAvailableQuery = static () => false;
        bed.AppServices.Channel.AdWords = "utm_source=friends";

        bed.AppServices.Facade.SendAdwords(null);
        // The query is static, so the network is switched back on before the assertions; a failing
        // one then cannot leave it off for other tests.
        NetConst.NetworkAvailableQuery = static () => true;

        Assert.Equal("utm_source=friends", bed.AppServices.Channel.AdWords);
        Assert.Contains("[ChannelMgr]SendAdwords adwords:utm_source=friends", bed.AppServices.Log.Infos);
    }

    [Fact]
    public void AnEmptyReferrerSendsAndLogsNothing()
    {
        bed.AppServices.Facade.SendAdwords(null);

        Assert.Empty(bed.AppServices.Channel.CallsOf("clearAdWords"));
        Assert.DoesNotContain(bed.AppServices.Log.Infos, l => l.StartsWith("[ChannelMgr]SendAdwords", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAdEventOfTheNativeSideIsPassedToTheServer()
    {
        ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.OnAdEvent, """{"sdk":"max","type":"video","id":"v1","name":"RewardVideo","event":"show"}""");
        bed.AppServices.Drain();

        var sent = Assert.Single(bed.State.WaitReceived("C2S_ad_event", 1));
        Assert.Equal(("max", "show"), ((string)sent["sdk"]!, (string)sent["event"]!));
        Assert.Contains("[ChannelMgr]OnAdEvent", bed.AppServices.Log.Infos);
    }

    [Fact]
    public void AnUnreadableAdEventIsReportedAndNotSent()
    {
        ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.OnAdEvent, "{\"sdk\":");
        bed.AppServices.Drain();
        // Absence cannot be waited for, so the scene runs on for 0.3 seconds to give a message
        // sent by mistake time to arrive.
        bed.State.StepSeconds(0.3f);

        Assert.Empty(bed.State.Received("C2S_ad_event"));
        Assert.StartsWith("[ChannelMgr]OnAdEvent dropped an unreadable answer", Assert.Single(bed.AppServices.Log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The server push comes over the connection, so frames are stepped until its log line appears.
    /// The tip needs no stepping: AppDispatcher delivers within the call, and the toast is there on
    /// the next line.
    /// </summary>
    [Fact]
    public void AServerPushIsLoggedAndATipBecomesAToast()
    {
        bed.State.Net.Control("push", new { type = "S2C_push" });
        bed.State.Net.StepUntil(() => bed.AppServices.Log.Infos.Any(l => l.StartsWith("[ChannelMgr]响应推送回调 msg: ", StringComparison.Ordinal)), "the push");

        AppDispatcher.Instance.Dispatch(AppMsg.UI_ShowPlatformTipsUI, "Saved");

        Assert.Equal(["toast:Saved"], bed.AppServices.Channel.CallsOf("toast"));
    }

    /// <summary>
    /// Covers a name alone, with a value, with parameters and with both. The parts are recorded in
    /// that order, and the parameters become one JSON object.
    /// </summary>
    [Fact]
    public void TheAppEventOverloadsCarryTheirParametersAsJson()
    {
        var parameters = new Dictionary<string, object> { ["fb_level"] = "3" };

        bed.AppServices.Facade.SendFBEvent("a");
        bed.AppServices.Facade.SendFBEvent("b", 2.5);
        bed.AppServices.Facade.SendFBEvent("c", parameters);
        bed.AppServices.Facade.SendFBEvent("d", 4, parameters);

        Assert.Equal(
            ["onFBEvent:a", "onFBEvent:b:2.5", """onFBEvent:c:{"fb_level":"3"}""", """onFBEvent:d:4:{"fb_level":"3"}"""],
            bed.AppServices.Channel.CallsOf("onFBEvent"));
    }

    /// <summary>
    /// Gives each template its own first letter, so that a test can tell which one was used. The
    /// space at the end separates the text from the link, and the links end in a slash so that the
    /// code can be added directly. The links belong to the login answer, so the bed must be logged
    /// in first.
    /// </summary>
    private void UseShareConfig()
    {
        AppCommonVOStatic.ShareContentWhiteList = "W {0} {1} ";
        AppCommonVOStatic.ShareContentBlackList = "B {0} {1} ";
        AppCommonVOStatic.ShareContentPayPalTrial = "P {0} {1} ";
        var links = bed.AppServices.LoginData.conf!.share_links!;
        links.whatsapp = "https://wa.example/";
        links.more = "https://more.example/";
    }
}
