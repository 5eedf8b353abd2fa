using Engine;
using Quenzar;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class AdFlowTests : IDisposable
{
    private const string Unit = "reward_main";

    private readonly SdkTestBed bed = new(device: true);
    private readonly VelmoraSDKManager sdk;
    private readonly AdvertisementManager ads;

    public AdFlowTests()
    {
        bed.Side!.Helper.Answer("tarvenn_debug", true).Answer("tarvenn_onEventParam", (object?)null);
        Quenzar.Channel.Init();
        bed.Device!.Activity
            .Answer("InitVelmoraSdk", (object?)null)
            .Answer("Velmora_IsReady", args => (string)args[0]! == Unit)
            .Answer("Velmora_IsInterstitialReady", args => (string)args[0]! == Unit)
            .Answer("Velmora_ShowRewardedVideo", (object?)null)
            .Answer("Velmora_ShowInterstitial", (object?)null);
        sdk = SdkTestBed.AddSdkManager();
        ads = new SceneObject("Ads").AddComponent<AdvertisementManager>();
    }

    public void Dispose() => bed.Dispose();

    [Fact]
    public void CreationInitialisesTheSdkWithTheDeviceId()
    {
        var init = Assert.Single(bed.Device!.Activity.Calls, c => c.Method == "InitVelmoraSdk");
        Assert.Equal([DeviceConst.DeviceIdentifier], init.Args);
    }

    public static TheoryData<string, int, string> Endings => new()
    {
        { "disappear", 0, "skip" },
        { "finish,disappear", 0, "finish" },
        { "disappear,finish", 3, "finish" },
        { "disappear,finish", 10, "finish" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AClosedVideoEndsOnTheEleventhFrameAfterItsDisappearNotice(string notices, int finishDelay, string outcome)
    {
        ShowVideo();
        var framesSinceDisappear = 0;
        foreach (var notice in notices.Split(','))
        {
            if (notice == "finish")
            {
                bed.Step(finishDelay);
                framesSinceDisappear += finishDelay;
                sdk.rewardedVideoDidFinishPlay(Entry(Unit));
            }
            else
            {
                sdk.rewardedVideoDidDisappear(Entry(Unit));
            }
        }

        bed.Step(10 - framesSinceDisappear);
        Assert.Empty(bed.Calls);
        bed.Step();
        Assert.Equal([outcome], bed.Calls);
        bed.Step(20);
        Assert.Equal([outcome], bed.Calls);
    }

    [Fact]
    public void AnInterstitialEndsOnTheSecondFrameAfterItsDisappearNotice()
    {
        ads.ShowInterstitial(Unit, bed.Recorder("closed"));
        sdk.interstitialDidDisappear(Entry(Unit));

        Assert.Empty(bed.Calls);
        bed.Step();
        Assert.Empty(bed.Calls);
        bed.Step();
        Assert.Equal(["closed"], bed.Calls);
    }

    [Fact]
    public void AVideoThatIsNotReadyCallsOnlyTheErrorCallbackReportsNothingAndLeavesTheVideoInProgress()
    {
        ShowVideo();
        var reportsBefore = bed.ServerLines("C2S_ad_event").Count();

        ads.ShowRewardedAd("other", bed.Recorder("error2"), bed.Recorder("skip2"), bed.Recorder("finish2"));

        Assert.Equal(["error2"], bed.Calls);
        Assert.Equal(reportsBefore, bed.ServerLines("C2S_ad_event").Count());
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        bed.Step(11);
        Assert.Equal(["error2", "skip"], bed.Calls);
    }

    [Fact]
    public void AnInterstitialThatIsNotReadyCallsItsCallbackAtOnce()
    {
        ads.ShowInterstitial("other", bed.Recorder("closed"));
        ads.ShowInterstitial(bed.Recorder("no-unit"));
        ads.ShowAd(bed.Recorder("ad-error"), bed.Recorder("ad-skip"), bed.Recorder("ad-finish"));

        Assert.Equal(["closed", "no-unit", "ad-error"], bed.Calls);
        Assert.DoesNotContain(bed.Device!.Activity.Calls, c => c.Method == "Velmora_ShowInterstitial");
    }

    [Theory]
    [InlineData("video")]
    [InlineData("interstitial")]
    public void EachShowReportsOneImpressionToTheServerAndTheChannelBeforeAnyNotice(string type)
    {
        if (type == "video")
        {
            ShowVideo();
        }
        else
        {
            ads.ShowInterstitial(Unit, null);
        }

        var report = Assert.Single(bed.ServerLines("C2S_ad_event"));
        Assert.Contains($$"""{"sdk":"velmora","type":"{{type}}","id":"{{Unit}}","name":"{{Unit}}","event":"impression"}""", report, StringComparison.Ordinal);
        var channelEvent = Assert.Single(bed.Side!.Helper.CallsOf("tarvenn_onEventParam"));
        Assert.Equal([type + "_sdk_impression", "velmora"], channelEvent.Args);
    }

    [Fact]
    public void ATapReportsAClickForTheEntryTheSdkNames()
    {
        sdk.rewardedVideoDidReceiveTap(Entry("video_unit"));
        sdk.interstitialDidReceiveTap(Entry("inter_unit"));

        var reports = bed.ServerLines("C2S_ad_event").ToList();
        Assert.Contains("\"type\":\"video\",\"id\":\"video_unit\",\"name\":\"video_unit\",\"event\":\"click\"", reports[0], StringComparison.Ordinal);
        Assert.Contains("\"type\":\"interstitial\",\"id\":\"inter_unit\",\"name\":\"inter_unit\",\"event\":\"click\"", reports[1], StringComparison.Ordinal);
        Assert.Equal(
            ["video_sdk_click", "interstitial_sdk_click"],
            bed.Side!.Helper.CallsOf("tarvenn_onEventParam").Select(c => (string)c.Args[0]!));
    }

    [Fact]
    public void ASecondShowReleasesTheFirstCallbacksWithoutCallingThem()
    {
        var firstFinish = bed.Recorder("finish1");
        ads.ShowRewardedAd(Unit, bed.Recorder("error1"), bed.Recorder("skip1"), firstFinish);

        ShowVideo();
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        bed.Step(11);

        Assert.False(firstFinish.IsValid);
        Assert.Equal(["skip"], bed.Calls);
    }

    [Fact]
    public void AVideoThatFailsToPlayLogsCallsTheErrorCallbackAndEmptiesTheRecord()
    {
        ShowVideo();
        sdk.rewardedVideoDidFinishPlay(Entry(Unit));

        sdk.rewardedVideoDidFailToPlay(Entry(Unit));
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        bed.Step(20);

        Assert.Equal(["error"], bed.Calls);
        Assert.Contains("Failed to play rewarded video ad unit " + Unit, bed.Log.Errors);
    }

    [Fact]
    public void NoticesWhileDisabledAreLostAndAClosingVideoEndsOnTheFirstFrameAfterEnabling()
    {
        ShowVideo();
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        ads.Enabled = false;
        sdk.rewardedVideoDidFinishPlay(Entry(Unit));
        bed.Step(20);
        Assert.Empty(bed.Calls);

        ads.Enabled = true;
        bed.Step();

        Assert.Equal(["skip"], bed.Calls);
    }

    [Fact]
    public void AFailingCallbackRunsOnceIsLoggedAndTheNextAdStillEnds()
    {
        ads.ShowRewardedAd(Unit, null, bed.Failing("bad-skip"), null);
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        bed.Step(30);

        Assert.Equal(["bad-skip"], bed.Calls);
        Assert.Contains(bed.Log.Errors, line => line.StartsWith("AdvertisementManager rewarded video: ", StringComparison.Ordinal) && line.Contains("bad-skip failed", StringComparison.Ordinal));

        ShowVideo();
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        bed.Step(11);
        Assert.Equal(["bad-skip", "skip"], bed.Calls);
    }

    [Fact]
    public void WithoutCallbacksAnAdEndsSilently()
    {
        ads.ShowRewardedAd(Unit, null, null, null);
        ads.ShowInterstitial(Unit, null);
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        sdk.interstitialDidDisappear(Entry(Unit));
        bed.Step(11);

        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void TheFixedAnswersNameTheProviderAndReportNothingLoaded()
    {
        Assert.Equal("VelmoraSDK", ads.GetProvider());
        Assert.False(ads.IsReady() || ads.Check() || ads.IsInterstitialAdLoaded());
        Assert.True(ads.IsInterstialReady(Unit));
        Assert.False(ads.IsInterstitialAdReady("other"));
    }

    private static string Entry(string unit) => VelmoraSDKManager.ToJson([unit]);

    private void ShowVideo() => ads.ShowRewardedAd(Unit, bed.Recorder("error"), bed.Recorder("skip"), bed.Recorder("finish"));
}

[Collection("Engine")]
public sealed class DesktopAdFlowTests
{
    [Fact]
    public void OnTheDesktopARewardedVideoPlaysThroughAndFinishes()
    {
        using var bed = new SdkTestBed();
        SdkTestBed.AddSdkManager();
        var ads = new SceneObject("Ads").AddComponent<AdvertisementManager>();

        ads.ShowRewardedAd("any", bed.Recorder("error"), bed.Recorder("skip"), bed.Recorder("finish"));
        bed.Step(60 + 11);

        Assert.Equal(["finish"], bed.Calls);
    }

    [Fact]
    public void TheScriptsShowBothKindsOfAdThroughTheExportedComponent()
    {
        using var bed = new SdkTestBed();
        SdkTestBed.AddSdkManager();
        bed.Lua.SetGlobal("ads", new SceneObject("AdvertisementManager").AddComponent<AdvertisementManager>());

        bed.Lua.DoString(
            """
            ads:ShowRewardedAd('video', record('error'), record('skip'), record('finish'))
            ads:ShowInterstitial('inter', record('closed'))
            ads:ShowInterstitial(nil)
            calls[#calls + 1] = ads:GetProvider()
            """,
            "test");
        bed.Step(60 + 11);

        Assert.Equal(["VelmoraSDK", "closed", "finish"], bed.Calls);
    }

    [Fact]
    public void WithoutTheSdkManagerTheAdFlowLogsAndReportsEveryVideoAsNotReady()
    {
        using var bed = new SdkTestBed();
        var ads = new SceneObject("Ads").AddComponent<AdvertisementManager>();

        ads.ShowRewardedAd("any", bed.Recorder("error"), null, null);

        Assert.Equal(["error"], bed.Calls);
        Assert.Contains(bed.Log.Errors, line => line == "AdvertisementManager: no VelmoraSDKManager in the scene");
    }
}
