/*
 * Follows rewarded videos and interstitials through AdvertisementManager, from the show call to
 * the one callback that ends them. AdFlowTests uses a fake Android device and sends the SDK
 * notices itself by calling methods of VelmoraSDKManager, then steps frames until the delayed
 * ending is due. Recorder callbacks append their label to game.Sdk.Calls, which gives both outcome
 * and order. DesktopAdFlowTests runs without a device, so the notices come from the desktop side,
 * and also drives the component from Lua.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class AdFlowTests : IDisposable
{
    private const string Unit = "reward_main";

    private readonly GameTestBed game = GameTestBed.With().Sdk(device: true).Start();
    private readonly VelmoraSDKManager sdk;
    private readonly AdvertisementManager ads;

    public AdFlowTests()
    {
        // These answers must be in place before Channel.Init, which reads the debug flag. The
        // event method needs one too, as ad reports are passed to the channel.
        game.Sdk.Side!.Helper.Answer("tarvenn_debug", true).Answer("tarvenn_onEventParam", (object?)null);
        Quenzar.Channel.Init();
        game.Sdk.Device!.Activity
            .Answer("InitVelmoraSdk", (object?)null)
            .Answer("Velmora_IsReady", args => (string)args[0]! == Unit)
            .Answer("Velmora_IsInterstitialReady", args => (string)args[0]! == Unit)
            .Answer("Velmora_ShowRewardedVideo", (object?)null)
            .Answer("Velmora_ShowInterstitial", (object?)null);
        // Created after the answers are prepared, because creating the manager already calls
        // InitVelmoraSdk on the activity.
        sdk = SdkPiece.AddSdkManager();
        ads = new SceneObject("Ads").AddComponent<AdvertisementManager>();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void CreationInitialisesTheSdkWithTheDeviceId()
    {
        var init = Assert.Single(game.Sdk.Device!.Activity.Calls, c => c.Method == "InitVelmoraSdk");
        Assert.Equal([DeviceConst.DeviceIdentifier], init.Args);
    }

    /// <summary>
    /// Each row holds the notices in order, the frames to wait before the finish notice, and the
    /// expected callback. A finish notice counts before the disappear notice and up to ten frames
    /// after it.
    /// </summary>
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
                // These frames are counted as time since the disappear notice, so a row that puts
                // finish first needs a delay of 0.
                game.Sdk.Step(finishDelay);
                framesSinceDisappear += finishDelay;
                sdk.rewardedVideoDidFinishPlay(Entry(Unit));
            }
            else
            {
                sdk.rewardedVideoDidDisappear(Entry(Unit));
            }
        }

        // Fills up to ten frames after the disappear notice. With a delay of 3, seven remain.
        // Nothing may be called yet, and the next single frame must bring the outcome.
        game.Sdk.Step(10 - framesSinceDisappear);
        Assert.Empty(game.Sdk.Calls);
        game.Sdk.Step();
        Assert.Equal([outcome], game.Sdk.Calls);
        // Further frames prove that the ending is delivered once.
        game.Sdk.Step(20);
        Assert.Equal([outcome], game.Sdk.Calls);
    }

    [Fact]
    public void AnInterstitialEndsOnTheSecondFrameAfterItsDisappearNotice()
    {
        ads.ShowInterstitial(Unit, game.Sdk.Recorder("closed"));
        sdk.interstitialDidDisappear(Entry(Unit));

        Assert.Empty(game.Sdk.Calls);
        game.Sdk.Step();
        Assert.Empty(game.Sdk.Calls);
        game.Sdk.Step();
        Assert.Equal(["closed"], game.Sdk.Calls);
    }

    [Fact]
    public void AVideoThatIsNotReadyCallsOnlyTheErrorCallbackReportsNothingAndLeavesTheVideoInProgress()
    {
        ShowVideo();
        var reportsBefore = game.Sdk.ServerLines("C2S_ad_event").Count();

        // Refused because "other" is not ready. The refusal must not touch the callbacks of the
        // video started above.
        ads.ShowRewardedAd("other", game.Sdk.Recorder("error2"), game.Sdk.Recorder("skip2"), game.Sdk.Recorder("finish2"));

        Assert.Equal(["error2"], game.Sdk.Calls);
        Assert.Equal(reportsBefore, game.Sdk.ServerLines("C2S_ad_event").Count());
        // The first video still closes normally after its eleven frames, which shows that its
        // record survived the refused request.
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        game.Sdk.Step(11);
        Assert.Equal(["error2", "skip"], game.Sdk.Calls);
    }

    [Fact]
    public void AnInterstitialThatIsNotReadyCallsItsCallbackAtOnce()
    {
        ads.ShowInterstitial("other", game.Sdk.Recorder("closed"));
        ads.ShowInterstitial(game.Sdk.Recorder("no-unit"));
        // ShowAd takes no unit and ends in its error callback, without a call to the native show
        // method.
        ads.ShowAd(game.Sdk.Recorder("ad-error"), game.Sdk.Recorder("ad-skip"), game.Sdk.Recorder("ad-finish"));

        Assert.Equal(["closed", "no-unit", "ad-error"], game.Sdk.Calls);
        Assert.DoesNotContain(game.Sdk.Device!.Activity.Calls, c => c.Method == "Velmora_ShowInterstitial");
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

        // No notice has been sent yet, so the impression comes from the show call itself.
        var report = Assert.Single(game.Sdk.ServerLines("C2S_ad_event"));
        // With two dollar signs, single braces are literal JSON and doubled ones insert a value.
        Assert.Contains($$"""{"sdk":"velmora","type":"{{type}}","id":"{{Unit}}","name":"{{Unit}}","event":"impression"}""", report, StringComparison.Ordinal);
        var channelEvent = Assert.Single(game.Sdk.Side!.Helper.CallsOf("tarvenn_onEventParam"));
        Assert.Equal([type + "_sdk_impression", "velmora"], channelEvent.Args);
    }

    [Fact]
    public void ATapReportsAClickForTheEntryTheSdkNames()
    {
        // No ad was shown here, so the id in the report can come from nowhere but the notice.
        sdk.rewardedVideoDidReceiveTap(Entry("video_unit"));
        sdk.interstitialDidReceiveTap(Entry("inter_unit"));

        var reports = game.Sdk.ServerLines("C2S_ad_event").ToList();
        Assert.Contains("\"type\":\"video\",\"id\":\"video_unit\",\"name\":\"video_unit\",\"event\":\"click\"", reports[0], StringComparison.Ordinal);
        Assert.Contains("\"type\":\"interstitial\",\"id\":\"inter_unit\",\"name\":\"inter_unit\",\"event\":\"click\"", reports[1], StringComparison.Ordinal);
        Assert.Equal(
            ["video_sdk_click", "interstitial_sdk_click"],
            game.Sdk.Side!.Helper.CallsOf("tarvenn_onEventParam").Select(c => (string)c.Args[0]!));
    }

    [Fact]
    public void ASecondShowReleasesTheFirstCallbacksWithoutCallingThem()
    {
        var firstFinish = game.Sdk.Recorder("finish1");
        ads.ShowRewardedAd(Unit, game.Sdk.Recorder("error1"), game.Sdk.Recorder("skip1"), firstFinish);

        ShowVideo();
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        game.Sdk.Step(11);

        // The second show disposes the first set of callbacks, so this one turns invalid without
        // having run.
        Assert.False(firstFinish.IsValid);
        Assert.Equal(["skip"], game.Sdk.Calls);
    }

    [Fact]
    public void AVideoThatFailsToPlayLogsCallsTheErrorCallbackAndEmptiesTheRecord()
    {
        ShowVideo();
        // Sent before the failure on purpose: if the record outlived the failure, the later
        // disappear notice would add a "finish" to the calls.
        sdk.rewardedVideoDidFinishPlay(Entry(Unit));

        sdk.rewardedVideoDidFailToPlay(Entry(Unit));
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        game.Sdk.Step(20);

        Assert.Equal(["error"], game.Sdk.Calls);
        Assert.Contains("Failed to play rewarded video ad unit " + Unit, game.Sdk.Log.Errors);
    }

    [Fact]
    public void NoticesWhileDisabledAreLostAndAClosingVideoEndsOnTheFirstFrameAfterEnabling()
    {
        ShowVideo();
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        // The finish notice below arrives while the component is disabled and is dropped, which is
        // why the video ends as skipped.
        ads.Enabled = false;
        sdk.rewardedVideoDidFinishPlay(Entry(Unit));
        game.Sdk.Step(20);
        Assert.Empty(game.Sdk.Calls);

        ads.Enabled = true;
        // One frame is enough because the 20 frames spent disabled count towards the wait of
        // eleven.
        game.Sdk.Step();

        Assert.Equal(["skip"], game.Sdk.Calls);
    }

    [Fact]
    public void AFailingCallbackRunsOnceIsLoggedAndTheNextAdStillEnds()
    {
        ads.ShowRewardedAd(Unit, null, game.Sdk.Failing("bad-skip"), null);
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        // Thirty frames leave room for a repeated call. The callback must be gone after its first
        // run even though it threw.
        game.Sdk.Step(30);

        Assert.Equal(["bad-skip"], game.Sdk.Calls);
        Assert.Contains(game.Sdk.Log.Errors, line => line.StartsWith("AdvertisementManager rewarded video: ", StringComparison.Ordinal) && line.Contains("bad-skip failed", StringComparison.Ordinal));

        ShowVideo();
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        game.Sdk.Step(11);
        Assert.Equal(["bad-skip", "skip"], game.Sdk.Calls);
    }

    [Fact]
    public void WithoutCallbacksAnAdEndsSilently()
    {
        // All callbacks may be null. The ad then runs to its end without an error line.
        ads.ShowRewardedAd(Unit, null, null, null);
        ads.ShowInterstitial(Unit, null);
        sdk.rewardedVideoDidDisappear(Entry(Unit));
        sdk.interstitialDidDisappear(Entry(Unit));
        game.Sdk.Step(11);

        Assert.Empty(game.Sdk.Log.Errors);
    }

    [Fact]
    public void TheFixedAnswersNameTheProviderAndReportNothingLoaded()
    {
        Assert.Equal("VelmoraSDK", ads.GetProvider());
        Assert.False(ads.IsReady() || ads.Check() || ads.IsInterstitialAdLoaded());
        // Asks the device about the unit, unlike the three calls above, which answer false
        // regardless of it.
        Assert.True(ads.IsInterstialReady(Unit));
        Assert.False(ads.IsInterstitialAdReady("other"));
    }

    /// <summary>
    /// Builds the JSON array that a notice carries, with the ad unit as its first element.
    /// </summary>
    private static string Entry(string unit) => VelmoraSDKManager.ToJson([unit]);

    private void ShowVideo() => ads.ShowRewardedAd(Unit, game.Sdk.Recorder("error"), game.Sdk.Recorder("skip"), game.Sdk.Recorder("finish"));
}

[Collection("Engine")]
public sealed class DesktopAdFlowTests
{
    [Fact]
    public void OnTheDesktopARewardedVideoPlaysThroughAndFinishes()
    {
        using var game = GameTestBed.With().Sdk().Start();
        SdkPiece.AddSdkManager();
        var ads = new SceneObject("Ads").AddComponent<AdvertisementManager>();

        ads.ShowRewardedAd("any", game.Sdk.Recorder("error"), game.Sdk.Recorder("skip"), game.Sdk.Recorder("finish"));
        // The last eleven frames are the wait after the disappear notice. The others leave time
        // for the video to play.
        game.Sdk.Step(60 + 11);

        Assert.Equal(["finish"], game.Sdk.Calls);
    }

    [Fact]
    public void TheScriptsShowBothKindsOfAdThroughTheExportedComponent()
    {
        using var game = GameTestBed.With().Sdk().Start();
        SdkPiece.AddSdkManager();
        game.Sdk.Lua.SetGlobal("ads", new SceneObject("AdvertisementManager").AddComponent<AdvertisementManager>());

        game.Sdk.Lua.DoString(
            """
            ads:ShowRewardedAd('video', record('error'), record('skip'), record('finish'))
            ads:ShowInterstitial('inter', record('closed'))
            ads:ShowInterstitial(nil)
            calls[#calls + 1] = ads:GetProvider()
            """,
            "test");
        game.Sdk.Step(60 + 11);

        // The provider name comes first because the script adds it while running, whereas both ads
        // end in later frames. ShowInterstitial(nil) leaves no entry.
        Assert.Equal(["VelmoraSDK", "closed", "finish"], game.Sdk.Calls);
    }

    [Fact]
    public void WithoutTheSdkManagerTheAdFlowLogsAndReportsEveryVideoAsNotReady()
    {
        using var game = GameTestBed.With().Sdk().Start();
        var ads = new SceneObject("Ads").AddComponent<AdvertisementManager>();

        // Only the error callback is given, since without the SDK manager the video counts as not
        // ready and ends at once.
        ads.ShowRewardedAd("any", game.Sdk.Recorder("error"), null, null);

        Assert.Equal(["error"], game.Sdk.Calls);
        Assert.Contains(game.Sdk.Log.Errors, line => line == "AdvertisementManager: no VelmoraSDKManager in the scene");
    }
}
