/*
 * Checks the rules CommonGlobal and InvitedWakeUpGlobal compute from the player's data: redemption
 * tiers, currency, offline reward, VIP, diamond changes, interstitials, broadcasts and
 * invitations. Each test writes its inputs straight into the bed's login data, preferences or
 * basic info and then reads the singleton. The properties are worked out from that data when read,
 * so changing an input between two reads changes the result. Time rules depend on the clock
 * stopped at Now, and server effects are read from the messages the local server received.
 */
using Game.Tests.Support;
using ProjectApp.Protocol;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

[Collection("Engine")]
public sealed class CommonGlobalTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 26, 10, 0, 0, TimeSpan.Zero);

    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    private readonly CheckInVO row = new() { index = 3 };

    /// <summary>
    /// The bed is built by a field initialiser and so exists before this runs. With the clock
    /// stopped, offsets of a single second around Now give exact results.
    /// </summary>
    public CommonGlobalTests() => AppServicesPiece.StopClockAt(Now);

    private static CommonGlobal Global => CommonGlobal.Instance;

    public void Dispose() => bed.Dispose();

    // The local server's exchange rate is 1000 diamonds per dollar.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49_999, 1)]
    [InlineData(50_000, 50)]
    [InlineData(99_999, 50)]
    [InlineData(100_000, 100)]
    [InlineData(250_000, 100)]
    public void TheRedemptionTierFollowsTheWholeDollarsTheDiamondsBuy(int credit, int tier)
    {
        // Whole dollars are credit divided by 1000, and the tier is the highest of 1, 50 and 100
        // they reach: 49,999 gives 49 and so tier 1, while 250,000 gives 250 and stays at tier
        // 100. With no credit the tier is still 1, and CanRedeemCash is what says no.
        bed.AppServices.Prefs.credit = credit;

        Assert.Equal(1000, Global.CreaditExchangeRate);
        Assert.Equal(tier, Global.RedeemUSD);
        Assert.Equal(tier * 1000d, Global.RedeemCashConsumeDiamonds);
        Assert.Equal(credit >= 1000, Global.CanRedeemCash);
    }

    [Fact]
    public void CashIsTheDollarBalanceInTheConfiguredCurrency()
    {
        var redeem = bed.AppServices.LoginData.conf!.redeem_cash!;
        redeem.currency = "€";
        redeem.USD_rate = 0.9;
        bed.AppServices.Basic.USD = 12.5;
        bed.AppServices.Prefs.credit = 100_000;

        // CashString converts the dollar balance: 12.5 times 0.9 is 11.25. RedeemCashNumber
        // converts the tier instead: 100,000 diamonds reach tier 100, which gives 90.
        Assert.Equal(("€", 0.9, "11.25"), (Global.Symol, Global.UseRate, Global.CashString));
        Assert.Equal(90, Global.RedeemCashNumber, 6);
    }

    [Fact]
    public void WithNoCurrencyConfiguredTheSymbolIsTheDollarsAndTheRateOne()
    {
        var redeem = bed.AppServices.LoginData.conf!.redeem_cash!;
        redeem.currency = null;
        // A rate other than 1 shows that it is ignored as long as no currency goes with it.
        redeem.USD_rate = 7;

        Assert.Equal(("$", 1d), (Global.Symol, Global.UseRate));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void TheOfflineRewardIsDueOnlyMoreThanFiveMinutesAfterTheStamp(int age, bool due)
    {
        // Age 0 stands for no stamp at all. The stored 0 would otherwise count as a very old stamp
        // and make the reward due. At exactly 300 seconds it is not yet due, at 301 it is.
        bed.AppServices.Prefs.Offline_timestamp = age == 0 ? 0 : (int)(Now.ToUnixTimeSeconds() - age);

        Assert.Equal(due, Global.CanShowOffline());
    }

    [Theory]
    [InlineData("vip", 0, true)]
    [InlineData("vip", 60, true)]
    [InlineData("vip", -1, false)]
    [InlineData("coins", 60, false)]
    public void AVipItemCountsUntilItsExpiryHasPassed(string id, int expiresIn, bool vip)
    {
        // An item that expires at this very second still counts, one second later it does not. An
        // item with another id never makes a VIP.
        bed.AppServices.Basic.IAP_items = [new IAP_Item { id = id, expire_time = (int)Now.ToUnixTimeSeconds() + expiresIn }];

        Assert.Equal(vip, Global.IsVip());
    }

    [Fact]
    public void NoInAppItemsIsNoVip()
    {
        bed.AppServices.Basic.IAP_items = null;

        Assert.False(Global.IsVip());
    }

    /// <summary>
    /// A cost of 10 is refused with 9 diamonds and accepted with exactly 10. A gain needs no
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(-10, 9, false)]
    [InlineData(-10, 10, true)]
    [InlineData(5, 0, true)]
    public void ADiamondChangeIsAskedOfTheServerUnlessTheBalanceCannotPayIt(int diamond, int credit, bool asked)
    {
        bed.AppServices.Prefs.credit = credit;
        var calls = 0;

        var result = Global.RaiseDiamondForAlone(diamond, row, "reward", () => calls++);

        Assert.Equal(asked, result);
        // The callback runs once in both outcomes, so the return value is what tells a caller
        // whether the server was asked.
        Assert.Equal(1, calls);
        Assert.Equal(asked ? [] : ["tips:" + CommonGlobal.NoEnoughDiamonds], bed.AppServices.Screens);
        if (asked)
        {
            var sent = Assert.Single(bed.State.WaitReceived("C2S_update_credit", 1));
            // The source text is put together from the row and the argument: a CheckInVO with
            // index 3 and "reward" give "CheckIn_3_reward".
            Assert.Equal((diamond, "CheckIn_3_reward"), ((int)sent["change"]!, (string)sent["from"]!));
        }
        else
        {
            bed.State.StepSeconds(0.3f);
            Assert.Empty(bed.State.Received("C2S_update_credit"));
        }

        // The call does not touch the local balance itself, even when the request has reached the
        // server.
        Assert.Equal(credit, bed.AppServices.Prefs.credit);
    }

    [Fact]
    public void AVipIsShownNoInterstitialAndHearsFalseAtOnce()
    {
        bed.AppServices.Basic.IAP_items = [new IAP_Item { id = "vip", expire_time = (int)Now.ToUnixTimeSeconds() + 60 }];
        // At 100 the gate lets the request through, as the next test shows, so only the VIP item
        // can be the reason for the refusal.
        bed.AppServices.LoginData.basic!.IDP = 100;
        bool? heard = null;

        Assert.False(Global.ShowInterstitialAd(0, shown => heard = shown));

        // Assert.False also fails on null, so this proves that the callback ran.
        Assert.False(heard);
        Assert.Empty(bed.AppServices.Channel.CallsOf("showInterstitialAd"));
    }

    [Fact]
    public void AnInterstitialPassedByTheGateIsShownAndItsCloseAnswersTheCaller()
    {
        bed.AppServices.LoginData.basic!.IDP = 100;
        bool? heard = null;

        Assert.True(Global.ShowInterstitialAd(0, shown => heard = shown));
        // A true return only means the ad was shown. The caller is answered when the close message
        // arrives.
        Assert.Null(heard);
        Assert.Equal(["showInterstitialAd:" + AdsConst.ClosePanel_InterstitialAdId], bed.AppServices.Channel.CallsOf("showInterstitialAd"));

        ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.OnInterstitialAdClose, AdsConst.ClosePanel_InterstitialAdId);
        bed.AppServices.Drain();

        Assert.True(heard);
        Assert.Contains("播放插屏广告", bed.AppServices.Log.Infos);
    }

    [Fact]
    public void OneDrawDecidesARequestAndAShownOneAlwaysAnswersItsCaller()
    {
        // With the gate at 50 the first draw passes and a second would not: Next(0, 100) gives 40,
        // then 89. Drawing again on the way would therefore lose the ad or its answer.
        var random = new SequenceRandom(0.4, 0.9);
        var oldRandom = Engine.EngineRandom.Source;
        // The random source is static and shared, so the finally block has to put the old one back
        // even when an assertion fails.
        Engine.EngineRandom.Source = random;
        try
        {
            bed.AppServices.LoginData.basic!.IDP = 50;
            bool? heard = null;

            Assert.True(Global.ShowInterstitialAd(0, shown => heard = shown));
            ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.OnInterstitialAdClose, AdsConst.ClosePanel_InterstitialAdId);
            bed.AppServices.Drain();

            Assert.Equal(1, random.Draws);
            Assert.True(heard);
        }
        finally
        {
            Engine.EngineRandom.Source = oldRandom;
        }
    }

    [Fact]
    public void AnInterstitialThatIsNotPreloadedIsNotShown()
    {
        bed.AppServices.LoginData.basic!.IDP = 100;
        bed.AppServices.Channel.InterstitialLoaded = false;
        bool? heard = null;

        Assert.False(Global.ShowInterstitialAd(0, shown => heard = shown));

        Assert.False(heard);
        Assert.Empty(bed.AppServices.Channel.CallsOf("showInterstitialAd"));
    }

    [Fact]
    public void ALocalBroadcastLooksLikeTheServersAndASentOneReachesTheServer()
    {
        S2C_broadcast_data? shown = null;
        CtrlDispatcher.Instance.AddListener(CtrlMsg.AddBroadcast, p => shown = (S2C_broadcast_data?)p);

        Global.DispatchLocalBroadcast("Lucky draw at noon");
        Global.SendBroadcastToSever("Jackpot!");

        // The listener keeps the last broadcast it saw. The first text is still there after
        // SendBroadcastToSever, so that call raised no local one by itself.
        Assert.Equal("Lucky draw at noon", shown!.msg!.def);
        var sent = Assert.Single(bed.State.WaitReceived("C2S_broadcast", 1));
        Assert.Equal("Jackpot!", (string)sent["msg"]!["def"]!);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("5550100", false)]
    public void BindingAMobileAsksTheChannelOnlyWhileNoneIsBound(string mobile, bool asked)
    {
        (bed.AppServices.Info.infoData.personal ??= new Personal()).mobile = mobile;

        // With a number already bound, the channel must not be asked again.
        Global.BindingMobile();

        Assert.Equal(asked ? ["accountKitTokenCheck:"] : [], bed.AppServices.Channel.CallsOf("accountKitTokenCheck"));
        Assert.Equal(!asked, Global.BindMobileStatus);
    }

    [Fact]
    public void InvitationAmountsAreCashWithTheSwitchOnAndDiamondsWithItOff()
    {
        var global = InvitedWakeUpGlobal.Instance;
        global.Init();
        var redeem = bed.AppServices.LoginData.conf!.redeem_cash!;
        redeem.currency = "€";
        redeem.USD_rate = 2;
        bed.AppServices.LoginData.conf!.invite = new ConfigInvite { USD = 0.25, invited_credit = 50 };
        bed.AppServices.Info.infoData.invite = new Invite { count = 3 };
        bed.AppServices.Info.infoData.invite_wakeup = new InviteWakeup { summary = new InviteWakeup_summary { count = 7, active = 2, total = 9, pending = 1 } };
        AppCommonVOStatic.InviteReward = 300;

        bed.AppServices.Basic.gifts_switch = true;
        // One invitation is 0.25 USD times rate 2, so €0.50, and the total multiplies it by
        // invite.count 3.
        Assert.Equal(("€0.50", "€1.50"), (global.InvitedObtainString, global.InviteTotalObtainString));

        bed.AppServices.Basic.gifts_switch = false;
        // With the switch off, one invitation is the InviteReward of 300, and the total uses the
        // wake-up summary's count: 300 times 7 is 2100.
        Assert.Equal(("300", "2100"), (global.InvitedObtainString, global.InviteTotalObtainString));
        Assert.Equal((7, 5, 9, 1, 50d), (global.Summary, global.ActivedNumber, global.SummaryTotal, global.SummaryPending, global.BeInviteReward));
    }
}
