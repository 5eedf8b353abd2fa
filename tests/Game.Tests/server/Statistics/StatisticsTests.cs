/*
 * Drives the statistic controllers and checks three outlets: the publisher's uploader, the
 * channel's event calls, and the user session that sends to the server. The constructor replaces
 * the uploader with a list and registers the controllers on a running test bed. Tests then raise a
 * controller message or call a controller directly, and compare what each outlet received. Session
 * data is read either while still pending on the client or, after SendEvents, from the server's
 * records.
 */
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>The gift-switch reports, the PayPal screen counts and the spending events, on their three outlets.</summary>
[Collection("Engine")]
public sealed class StatisticsTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    private readonly List<(string Name, string Value)> uploads = [];
    private readonly UserSessionCtrl session;

    public StatisticsTests()
    {
        // The uploader is static, so Dispose has to clear it, or later tests would go on adding to
        // this list.
        PublisherStatistics.Uploader = (name, value) => uploads.Add((name, value));
        bed.AppServices.AddCtrl(ZephStatisticCtrl.CtrlName, new ZephStatisticCtrl());
        bed.AppServices.AddCtrl(StatisticCtrl.CtrlName, new StatisticCtrl());
        session = bed.AppServices.AddCtrl(UserSessionCtrl.CtrlName, new UserSessionCtrl());
        // Tests begin with the login flag down. The click test raises it just before it calls
        // SendEvents.
        AppGlobal.IsLoginSucceed = false;
    }

    public void Dispose()
    {
        PublisherStatistics.Uploader = null;
        bed.Dispose();
    }

    private List<string> ChannelEvents => bed.AppServices.Channel.CallsOf("onEvent");

    [Fact]
    public void AGameStartWithTheSwitchOffReportsOnlyTheOffState()
    {
        bed.AppServices.Basic.gifts_switch = false;

        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Game_Start, null);

        Assert.Equal([("gifts_switch", "False")], uploads);
        Assert.Equal("0", session.PendingStatus["PayPal_turn_on"]);
        Assert.Equal(["onEventParam:PayPal_turn_on:0"], ChannelEvents);
    }

    [Fact]
    public void TurningTheSwitchOnReportsTheWholeOnSet()
    {
        bed.AppServices.Basic.gifts_switch = true;

        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Module_GiftSwitchChange, null);

        // The order counts: the open duration is uploaded before the new switch state.
        Assert.Equal(["gifts_switch_open_duration", "gifts_switch"], uploads.Select(u => u.Name));
        Assert.True(float.TryParse(uploads[0].Value, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0);
        Assert.Equal("True", uploads[1].Value);
        Assert.Equal("1", session.PendingStatus["PayPal_turn_on"]);
        var events = ChannelEvents;
        // The first two calls are fixed texts. The third carries a measured duration, so it is
        // matched by pattern, as whole digits.
        Assert.Equal(["onEventParam:PayPal_turn_on:1", "onEvent:gifts_switch_on"], events[..2]);
        Assert.Matches(@"^onEventValue:gifts_switch_open_duration:\d+:True$", Assert.Single(events[2..]));
    }

    [Fact]
    public void WithoutABasicSectionTheSwitchReadsOff()
    {
        // A missing section must read as off and still be reported, rather than stopping the
        // statistics.
        bed.AppServices.Info.infoData.basic = null;

        ZephStatisticCtrl.instance!.StartStatistic();

        Assert.False(ZephStatisticCtrl.instance.giftsSwitch);
        Assert.Equal([("gifts_switch", "False")], uploads);
    }

    [Fact]
    public void ThreeClicksMakeOneCountOfThreeAtTheServerAndThreeChannelEvents()
    {
        var stats = ZephStatisticCtrl.instance!;
        stats.PayPal_click();
        stats.PayPal_click();
        stats.PayPal_click();
        stats.Paypal_homepage();

        // The channel hears of each click separately, whereas the session adds them up: four calls
        // here become two server entries, with counts 3 and 1.
        Assert.Equal(["onEvent:PayPal_click", "onEvent:PayPal_click", "onEvent:PayPal_click", "onEvent:Paypal_homepage"], ChannelEvents);
        AppGlobal.IsLoginSucceed = true;
        Assert.True(session.SendEvents());
        var sent = Assert.Single(bed.State.WaitReceived("C2S_user_event", 1));
        var counts = sent["events"]!.AsArray().ToDictionary(e => (string)e!["e"]!, e => (int)e!["times"]!);
        Assert.Equal(new Dictionary<string, int> { ["PayPal_click"] = 3, ["Paypal_homepage"] = 1 }, counts);
    }

    [Fact]
    public void ACoinDropIsReportedAsSpentCoinsAndARiseIsNot()
    {
        bed.AppServices.Prefs.Coin = 500;
        // Drops the calls recorded while the balance was set to 500, so only the two changes below
        // are seen.
        bed.AppServices.Channel.Forget();

        // 500 to 480 reports the signed difference, -20. Going back up to 500 must add no second
        // event.
        bed.AppServices.Prefs.Coin = 480;
        bed.AppServices.Prefs.Coin = 500;

        Assert.Equal(
            ["""onFBEvent:fb_mobile_spent_credits:-20:{"fb_content_type":"Coin","fb_content_id":"Coin_Null"}"""],
            bed.AppServices.Channel.CallsOf("onFBEvent"));
    }

    [Fact]
    public void AnAchievedLevelIsAnAppEventWithTheLevelParameter()
    {
        FBStatisticUtil.AchieveLevelEvent("7");

        Assert.Equal(["""onFBEvent:fb_mobile_level_achieved:{"fb_level":"7"}"""], bed.AppServices.Channel.CallsOf("onFBEvent"));
    }
}
