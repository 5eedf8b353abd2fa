/*
 * Follows a rewarded-video request from ShowVideoAd through a recording channel and back to the
 * caller's callback. Each test starts its own bed, sets what the channel reports as loaded, calls
 * the facade and then raises the native messages by hand with Raise. The results are read from
 * three places: the answers list, the screen log and the recorded channel calls. The readiness
 * tests use the same bed but move time forward with StepSeconds, because the check for a loaded
 * video runs on a timer. The xUnit collection keeps these tests from running in parallel with
 * others that use the same singletons.
 */
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>Rewarded videos through the channel facade: the caller's answer, the wait screen, the tips and the readiness listener.</summary>
[Collection("Engine")]
public sealed class ChannelFacadeVideoTests : IDisposable
{
    /// <summary>
    /// Show and Preload are the full text CallsOf returns for one call, so comparing against them
    /// pins the placement id as well as the method.
    /// </summary>
    private const string Show = "showVideoAd:" + AdsConst.Video_AdId + ":0";
    private const string Preload = "preLoadVideoAd:" + AdsConst.Video_AdId;

    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    /// <summary>
    /// A list rather than a flag, so that no answer, one answer and a repeated answer can be told
    /// apart.
    /// </summary>
    private readonly List<bool> answers = [];

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "new_user_")]
    public void ALoadedVideoShowsBehindTheWaitScreenAndItsRewardAnswersTrueOnce(bool newUser, string prefix)
    {
        bed.State.LoginModel.isNewUser = newUser;

        bed.AppServices.Facade.ShowVideoAd(answers.Add);

        Assert.Empty(answers);
        Assert.Equal(["wait:5"], bed.AppServices.Screens);
        Assert.Equal([Show], bed.AppServices.Channel.CallsOf("showVideoAd"));
        // The reward comes before the close, and both reach the facade. The close adds a second
        // "hide" to the screens but must not add a false after the true.
        Raise(ChannelRawMsg.OnVideoAdRewarded);
        Raise(ChannelRawMsg.OnVideoAdClosed);

        Assert.Equal([true], answers);
        Assert.Equal(["wait:5", "hide", "hide"], bed.AppServices.Screens);
        Assert.Equal(["onEvent:" + prefix + "video_ad_play", "onEvent:" + prefix + "video_ad_complete"], bed.AppServices.Channel.CallsOf("onEvent"));
    }

    [Fact]
    public void OnTheDesktopChannelTheRewardArrivesInALaterFrame()
    {
        // From here on the desktop channel is in use, so the statistics are looked for in the log
        // and not among the recorded calls.
        Quenzar.Channel.Init();

        bed.AppServices.Facade.ShowVideoAd(answers.Add);

        Assert.Empty(answers);
        bed.AppServices.Drain();
        Assert.Equal([true], answers);
        Assert.Equal(["wait:5", "hide"], bed.AppServices.Screens);
        // The event name is the part after the first colon: a line ending in "key:video_ad_play"
        // splits into the prefix and "video_ad_play".
        Assert.Equal(
            ["video_ad_play", "video_ad_complete"],
            bed.AppServices.Log.Infos.Where(l => l.StartsWith("[Channel]友盟不带参数统计 key:", StringComparison.Ordinal)).Select(l => l.Split(':')[1]));
    }

    [Fact]
    public void AVideoNotLoadedAnswersFalseBeforeTheCallReturnsAndStartsAPreload()
    {
        bed.AppServices.Channel.VideoLoaded = false;

        bed.AppServices.Facade.ShowVideoAd(answers.Add);

        // Nothing has been drained yet, so the false was delivered inside ShowVideoAd itself.
        Assert.Equal([false], answers);
        Assert.Equal([Preload], bed.AppServices.Channel.CallsOf("preLoadVideoAd"));
        Assert.Equal(["toast:" + ChannelMgr.VideoAdLoadingInfo], bed.AppServices.Channel.CallsOf("toast"));
        Assert.Empty(bed.AppServices.Channel.CallsOf("showVideoAd"));
        Assert.Empty(bed.AppServices.Screens);
    }

    [Fact]
    public void AVideoThatFailsToLoadAnswersFalseTellsThePlayerAndPreloadsAgain()
    {
        bed.AppServices.Facade.ShowVideoAd(answers.Add);

        // The video counted as loaded when the show was accepted, so this failure arrives with the
        // wait screen already up and has to hide it.
        Raise(ChannelRawMsg.OnVideoAdFaiToLoaded);

        Assert.Equal([false], answers);
        Assert.Equal(["wait:5", "hide"], bed.AppServices.Screens);
        Assert.Equal(["toast:" + ChannelMgr.VideoAdFailedInfo], bed.AppServices.Channel.CallsOf("toast"));
        Assert.Equal([Preload], bed.AppServices.Channel.CallsOf("preLoadVideoAd"));
    }

    // A script may call without a function; nothing is shown that nobody would hear about.
    [Fact]
    public void AShowWithoutACallbackIsRefused()
    {
        bed.AppServices.Facade.ShowVideoAd(null!);

        Assert.Empty(bed.AppServices.Channel.CallsOf("showVideoAd"));
        Assert.Empty(bed.AppServices.Screens);
        Assert.Equal(["[ChannelMgr]ShowVideoAd needs a callback; nothing is shown"], bed.AppServices.Log.Errors);
    }

    [Fact]
    public void TheWaitScreensTimeOutShowsTheFailureTip()
    {
        bed.AppServices.Facade.ShowVideoAd(answers.Add);

        // Runs the wait screen's time-out callback directly, so no time has to pass. The test
        // would throw here if the show had registered none.
        bed.AppServices.WaitTimeOut!();

        Assert.Equal(["toast:" + ChannelMgr.VideoAdFailedInfo], bed.AppServices.Channel.CallsOf("toast"));
    }

    [Fact]
    public void ASecondShowBeforeTheAnswerTakesTheAnswerFromTheFirstCaller()
    {
        var first = new List<bool>();
        // Only the latest callback is kept. After the second call the first caller hears neither
        // true nor false.
        bed.AppServices.Facade.ShowVideoAd(first.Add);
        bed.AppServices.Facade.ShowVideoAd(answers.Add);

        Raise(ChannelRawMsg.OnVideoAdRewarded);

        Assert.Empty(first);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void ARewardCallbackThatThrowsLeavesTheCleanUpToRunAndIsLogged()
    {
        var ready = new List<bool>();
        bed.AppServices.Facade.StartBindVideoAdState(ready.Add);
        bed.AppServices.Facade.ShowVideoAd(_ => throw new InvalidOperationException("grant failed"));
        // Set only after the show, which would be refused otherwise. The clean-up then finds the
        // placement unloaded and has something to tell the readiness listener.
        bed.AppServices.Channel.VideoLoaded = false;

        Raise(ChannelRawMsg.OnVideoAdRewarded);

        Assert.Equal(["wait:5", "hide"], bed.AppServices.Screens);
        // The false comes from the clean-up after the reward, which shows that the exception did
        // not cut it short.
        Assert.Equal([false], ready);
        Assert.Equal(["onEvent:video_ad_play", "onEvent:video_ad_complete"], bed.AppServices.Channel.CallsOf("onEvent"));
        Assert.Contains(bed.AppServices.Log.Errors, e => e.StartsWith("[ChannelMgr]An ad callback failed: System.InvalidOperationException: grant failed", StringComparison.Ordinal));
        Assert.Empty(bed.AppServices.Channel.CallsOf("toast"));
    }

    [Fact]
    public void AClosedVideoAnswersFalseAndAPlacementNoLongerLoadedIsWatchedAgain()
    {
        var ready = new List<bool>();
        bed.AppServices.Facade.StartBindVideoAdState(ready.Add);
        bed.AppServices.Facade.ShowVideoAd(answers.Add);
        bed.AppServices.Channel.VideoLoaded = false;
        // Clears the recorded calls, so the preload asserted below can only come from the close.
        bed.AppServices.Channel.Forget();

        Raise(ChannelRawMsg.OnVideoAdClosed);

        Assert.Equal([false], answers);
        Assert.Equal([false], ready);
        Assert.True(bed.AppServices.Facade.IsCheckingVideoAd);
        Assert.Equal([Preload], bed.AppServices.Channel.CallsOf("preLoadVideoAd"));
    }

    [Fact]
    public void TheReadinessListenerHearsFalseThenTrueOnceTheCheckFindsTheVideo()
    {
        var ready = new List<bool>();
        bed.AppServices.Channel.VideoLoaded = false;

        bed.AppServices.Facade.StartBindVideoAdState(ready.Add);
        Assert.Equal([false], ready);
        Assert.True(bed.AppServices.Facade.IsCheckingVideoAd);

        // One step is enough for one check. It asks for a second preload but does not repeat the
        // false the listener already heard at binding.
        bed.State.StepSeconds(1.05f);
        Assert.Equal([false], ready);
        Assert.Equal([Preload, Preload], bed.AppServices.Channel.CallsOf("preLoadVideoAd"));

        bed.AppServices.Channel.VideoLoaded = true;
        bed.State.StepSeconds(1.05f);
        Assert.Equal([false, true], ready);
        Assert.False(bed.AppServices.Facade.IsCheckingVideoAd);

        // Binding again with the video loaded answers true at once, unlike the first binding in
        // ALoadedVideoAtBindingIsNotAnnounced.
        bed.AppServices.Facade.StartBindVideoAdState(ready.Add);
        Assert.Equal([false, true, true], ready);
    }

    [Fact]
    public void ALoadedVideoAtBindingIsNotAnnounced()
    {
        var ready = new List<bool>();

        bed.AppServices.Facade.StartBindVideoAdState(ready.Add);

        Assert.Empty(ready);
        // The listener stays silent here, so whoever binds must read isVideoAdFinish to learn that
        // a video is ready.
        Assert.True(bed.AppServices.Facade.isVideoAdFinish);
        Assert.False(bed.AppServices.Facade.IsCheckingVideoAd);
    }

    [Fact]
    public void UnbindingStopsTheCheckAndForgetsTheListener()
    {
        var ready = new List<bool>();
        bed.AppServices.Channel.VideoLoaded = false;
        bed.AppServices.Facade.StartBindVideoAdState(ready.Add);

        bed.AppServices.Facade.EndBindVideoAdState();
        bed.AppServices.Channel.VideoLoaded = true;
        // Twice the step that finds a video in the readiness test, so a check left running would
        // have announced true by now.
        bed.State.StepSeconds(2.1f);

        Assert.Equal([false], ready);
        Assert.False(bed.AppServices.Facade.IsCheckingVideoAd);
        Assert.Null(bed.AppServices.Facade.onVideoAdStateFunc);
    }

    /// <summary>
    /// Raises a native message for the video placement, then drains so that queued work has run
    /// before the test asserts.
    /// </summary>
    private void Raise(uint msgId)
    {
        ChannelDispatcher.Instance!.Dispatch(msgId, AdsConst.Video_AdId);
        bed.AppServices.Drain();
    }
}
