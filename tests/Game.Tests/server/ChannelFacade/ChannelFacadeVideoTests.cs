using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>Rewarded videos through the channel facade: the caller's answer, the wait screen, the tips and the readiness listener.</summary>
[Collection("Engine")]
public sealed class ChannelFacadeVideoTests : IDisposable
{
    private const string Show = "showVideoAd:" + AdsConst.Video_AdId + ":0";
    private const string Preload = "preLoadVideoAd:" + AdsConst.Video_AdId;

    private readonly AppServicesBed bed = new();
    private readonly List<bool> answers = [];

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "new_user_")]
    public void ALoadedVideoShowsBehindTheWaitScreenAndItsRewardAnswersTrueOnce(bool newUser, string prefix)
    {
        bed.State.LoginModel.isNewUser = newUser;

        bed.Facade.ShowVideoAd(answers.Add);

        Assert.Empty(answers);
        Assert.Equal(["wait:5"], bed.Screens);
        Assert.Equal([Show], bed.Channel.CallsOf("showVideoAd"));
        Raise(ChannelRawMsg.OnVideoAdRewarded);
        Raise(ChannelRawMsg.OnVideoAdClosed);

        Assert.Equal([true], answers);
        Assert.Equal(["wait:5", "hide", "hide"], bed.Screens);
        Assert.Equal(["onEvent:" + prefix + "video_ad_play", "onEvent:" + prefix + "video_ad_complete"], bed.Channel.CallsOf("onEvent"));
    }

    [Fact]
    public void OnTheDesktopChannelTheRewardArrivesInALaterFrame()
    {
        Quenzar.Channel.Init();

        bed.Facade.ShowVideoAd(answers.Add);

        Assert.Empty(answers);
        bed.Drain();
        Assert.Equal([true], answers);
        Assert.Equal(["wait:5", "hide"], bed.Screens);
        Assert.Equal(
            ["video_ad_play", "video_ad_complete"],
            bed.Log.Infos.Where(l => l.StartsWith("[Channel]友盟不带参数统计 key:", StringComparison.Ordinal)).Select(l => l.Split(':')[1]));
    }

    [Fact]
    public void AVideoNotLoadedAnswersFalseBeforeTheCallReturnsAndStartsAPreload()
    {
        bed.Channel.VideoLoaded = false;

        bed.Facade.ShowVideoAd(answers.Add);

        Assert.Equal([false], answers);
        Assert.Equal([Preload], bed.Channel.CallsOf("preLoadVideoAd"));
        Assert.Equal(["toast:" + ChannelMgr.VideoAdLoadingInfo], bed.Channel.CallsOf("toast"));
        Assert.Empty(bed.Channel.CallsOf("showVideoAd"));
        Assert.Empty(bed.Screens);
    }

    [Fact]
    public void AVideoThatFailsToLoadAnswersFalseTellsThePlayerAndPreloadsAgain()
    {
        bed.Facade.ShowVideoAd(answers.Add);

        Raise(ChannelRawMsg.OnVideoAdFaiToLoaded);

        Assert.Equal([false], answers);
        Assert.Equal(["wait:5", "hide"], bed.Screens);
        Assert.Equal(["toast:" + ChannelMgr.VideoAdFailedInfo], bed.Channel.CallsOf("toast"));
        Assert.Equal([Preload], bed.Channel.CallsOf("preLoadVideoAd"));
    }

    // A script may call without a function; nothing is shown that nobody would hear about.
    [Fact]
    public void AShowWithoutACallbackIsRefused()
    {
        bed.Facade.ShowVideoAd(null!);

        Assert.Empty(bed.Channel.CallsOf("showVideoAd"));
        Assert.Empty(bed.Screens);
        Assert.Equal(["[ChannelMgr]ShowVideoAd needs a callback; nothing is shown"], bed.Log.Errors);
    }

    [Fact]
    public void TheWaitScreensTimeOutShowsTheFailureTip()
    {
        bed.Facade.ShowVideoAd(answers.Add);

        bed.WaitTimeOut!();

        Assert.Equal(["toast:" + ChannelMgr.VideoAdFailedInfo], bed.Channel.CallsOf("toast"));
    }

    [Fact]
    public void ASecondShowBeforeTheAnswerTakesTheAnswerFromTheFirstCaller()
    {
        var first = new List<bool>();
        bed.Facade.ShowVideoAd(first.Add);
        bed.Facade.ShowVideoAd(answers.Add);

        Raise(ChannelRawMsg.OnVideoAdRewarded);

        Assert.Empty(first);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void ARewardCallbackThatThrowsLeavesTheCleanUpToRunAndIsLogged()
    {
        var ready = new List<bool>();
        bed.Facade.StartBindVideoAdState(ready.Add);
        bed.Facade.ShowVideoAd(_ => throw new InvalidOperationException("grant failed"));
        bed.Channel.VideoLoaded = false;

        Raise(ChannelRawMsg.OnVideoAdRewarded);

        Assert.Equal(["wait:5", "hide"], bed.Screens);
        Assert.Equal([false], ready);
        Assert.Equal(["onEvent:video_ad_play", "onEvent:video_ad_complete"], bed.Channel.CallsOf("onEvent"));
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("[ChannelMgr]An ad callback failed: System.InvalidOperationException: grant failed", StringComparison.Ordinal));
        Assert.Empty(bed.Channel.CallsOf("toast"));
    }

    [Fact]
    public void AClosedVideoAnswersFalseAndAPlacementNoLongerLoadedIsWatchedAgain()
    {
        var ready = new List<bool>();
        bed.Facade.StartBindVideoAdState(ready.Add);
        bed.Facade.ShowVideoAd(answers.Add);
        bed.Channel.VideoLoaded = false;
        bed.Channel.Forget();

        Raise(ChannelRawMsg.OnVideoAdClosed);

        Assert.Equal([false], answers);
        Assert.Equal([false], ready);
        Assert.True(bed.Facade.IsCheckingVideoAd);
        Assert.Equal([Preload], bed.Channel.CallsOf("preLoadVideoAd"));
    }

    [Fact]
    public void TheReadinessListenerHearsFalseThenTrueOnceTheCheckFindsTheVideo()
    {
        var ready = new List<bool>();
        bed.Channel.VideoLoaded = false;

        bed.Facade.StartBindVideoAdState(ready.Add);
        Assert.Equal([false], ready);
        Assert.True(bed.Facade.IsCheckingVideoAd);

        bed.State.StepSeconds(1.05f);
        Assert.Equal([false], ready);
        Assert.Equal([Preload, Preload], bed.Channel.CallsOf("preLoadVideoAd"));

        bed.Channel.VideoLoaded = true;
        bed.State.StepSeconds(1.05f);
        Assert.Equal([false, true], ready);
        Assert.False(bed.Facade.IsCheckingVideoAd);

        bed.Facade.StartBindVideoAdState(ready.Add);
        Assert.Equal([false, true, true], ready);
    }

    [Fact]
    public void ALoadedVideoAtBindingIsNotAnnounced()
    {
        var ready = new List<bool>();

        bed.Facade.StartBindVideoAdState(ready.Add);

        Assert.Empty(ready);
        Assert.True(bed.Facade.isVideoAdFinish);
        Assert.False(bed.Facade.IsCheckingVideoAd);
    }

    [Fact]
    public void UnbindingStopsTheCheckAndForgetsTheListener()
    {
        var ready = new List<bool>();
        bed.Channel.VideoLoaded = false;
        bed.Facade.StartBindVideoAdState(ready.Add);

        bed.Facade.EndBindVideoAdState();
        bed.Channel.VideoLoaded = true;
        bed.State.StepSeconds(2.1f);

        Assert.Equal([false], ready);
        Assert.False(bed.Facade.IsCheckingVideoAd);
        Assert.Null(bed.Facade.onVideoAdStateFunc);
    }

    private void Raise(uint msgId)
    {
        ChannelDispatcher.Instance!.Dispatch(msgId, AdsConst.Video_AdId);
        bed.Drain();
    }
}
