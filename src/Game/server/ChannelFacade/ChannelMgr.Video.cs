/*
 * Runs two flows over the platform channel. To show a video, ShowVideoAd parks the caller's
 * callback in videoAdCallBack, and the channel's failed, rewarded or closed event takes it out and
 * answers it. Readiness is tracked apart, in isVideoAdFinish: RefreshVideoAdState reads it from
 * the channel and starts the check timer when nothing is loaded, and OnCheckVideoAd polls until a
 * video is there. The timer must have been created before a refresh can start it.
 */
using Quenzar;

namespace ProjectApp;

// Rewarded videos: the caller's callback hears true for an earned reward, false otherwise, once; and a
// readiness listener told when the placement is loaded, checked every second while it is not.
public sealed partial class ChannelMgr
{
    public const string VideoAdFailedInfo = "Watching video failed, Please try again.";
    public const string VideoAdLoadingInfo = "Watch video loading, Please try again.";
    public const float WaitUISeconds = 5f;
    public const float VideoAdCheckSeconds = 1f;

    public Action<bool>? videoAdCallBack;
    /// <summary>
    /// The last loaded state read from the channel, not whether a video was watched to its end.
    /// </summary>
    public bool isVideoAdFinish;
    public Action<bool>? onVideoAdStateFunc;

    /// <summary>
    /// Null before CreateVideoAdCheckTimer and after disposal, hence the null-conditional calls on
    /// it.
    /// </summary>
    private TimerInfo? videoAdCheckTimer;

    /// <summary>True while the check timer runs, that is while the video is awaited.</summary>
    public bool IsCheckingVideoAd => videoAdCheckTimer?.isActive == true;

    public void PreloadVideoAd() => PreloadVideoAd(AdsConst.Video_AdId);

    public void PreloadVideoAd(string videoAdId) => Current?.preLoadVideoAd(videoAdId);

    public void ShowVideoAd(Action<bool> callback) => ShowVideoAd(AdsConst.Video_AdId, callback);

    public void ShowVideoAd(string videoAdId, Action<bool> callback)
    {
        if (callback is null)
        {
            LogUtil.LogError("[ChannelMgr]ShowVideoAd needs a callback; nothing is shown");
            return;
        }

        if (Current?.isPreLoadVideoAdSuccess(videoAdId) == true)
        {
            // The wait UI and the callback are in place before the channel is asked, because its
            // events may arrive during the call and need both.
            App.DisplayWaitTimeUI(WaitUISeconds, static () => App.ShowPlatformTipsUI(VideoAdFailedInfo));
            videoAdCallBack = callback;
            Current.showVideoAd(videoAdId, 0);
            SendStatisticEvent(IsNewUser ? "new_user_video_ad_play" : "video_ad_play");
            return;
        }

        // Nothing is loaded, so this request only starts a preload and the caller hears false at
        // once; showing takes another call.
        Current?.preLoadVideoAd(videoAdId);
        App.ShowPlatformTipsUI(VideoAdLoadingInfo);
        callback(false);
    }

    public void StartBindVideoAdState(Action<bool>? onVideoAdStateFunc)
    {
        this.onVideoAdStateFunc = onVideoAdStateFunc;
        // With the flag already set, the listener is told at once and no check is started.
        if (isVideoAdFinish)
        {
            onVideoAdStateFunc?.Invoke(true);
            return;
        }

        RefreshVideoAdState();
    }

    public void EndBindVideoAdState()
    {
        onVideoAdStateFunc = null;
        videoAdCheckTimer?.SetActive(false);
    }

    /// <summary>After a reward or a close: a placement no longer loaded is reported, preloaded and watched again.</summary>
    internal void RefreshVideoAdState()
    {
        isVideoAdFinish = IsVideoLoaded();
        if (isVideoAdFinish)
        {
            return;
        }

        onVideoAdStateFunc?.Invoke(false);
        videoAdCheckTimer?.SetActive(true);
        PreloadVideoAd();
    }

    /// <summary>
    /// Readiness covers the default placement only, whatever id ShowVideoAd was given; no channel
    /// counts as not loaded.
    /// </summary>
    private static bool IsVideoLoaded() => Current?.isPreLoadVideoAdSuccess(AdsConst.Video_AdId) == true;

    private static Action<bool>? Take(ref Action<bool>? slot)
    {
        // The slot is emptied before the callback runs, so a later event finds nothing to answer
        // twice, and a callback that shows another video keeps its newly stored one.
        var callBack = slot;
        slot = null;
        return callBack;
    }

    // The flow's clean-up runs whatever the caller's callback does; its failure is only logged.
    private static void CallBack(Action<bool>? callBack, bool result)
    {
        try
        {
            callBack?.Invoke(result);
        }
        catch (Exception exception)
        {
            LogUtil.LogErrorFormat("[ChannelMgr]An ad callback failed: {0}", exception);
        }
    }

    private void CreateVideoAdCheckTimer()
    {
        videoAdCheckTimer = TimerUtil.GlobalTimer?.AddLoopTimer(VideoAdCheckSeconds, _ => OnCheckVideoAd());
        // The timer starts out idle; RefreshVideoAdState switches it on.
        videoAdCheckTimer?.SetActive(false);
    }

    private void DisposeVideoAdCheckTimer()
    {
        videoAdCheckTimer?.Dispose();
        videoAdCheckTimer = null;
    }

    private void OnCheckVideoAd()
    {
        if (isVideoAdFinish)
        {
            videoAdCheckTimer?.SetActive(false);
            return;
        }

        isVideoAdFinish = IsVideoLoaded();
        if (!isVideoAdFinish)
        {
            // The preload is requested again on each tick that finds nothing loaded.
            PreloadVideoAd();
            return;
        }

        // Without a listener the timer stays on for one more tick, where the flag check above
        // stops it.
        if (onVideoAdStateFunc is { } listener)
        {
            listener(true);
            videoAdCheckTimer?.SetActive(false);
        }
    }

    private void OnVideoAdFaiToLoaded(object? param)
    {
        CallBack(Take(ref videoAdCallBack), false);
        App.HideWaitUI();
        App.ShowPlatformTipsUI(VideoAdFailedInfo);
        PreloadVideoAd();
    }

    private void OnVideoAdRewarded(object? param)
    {
        // Answering true empties the slot, so the close event that follows a reward has no
        // callback left to tell false.
        CallBack(Take(ref videoAdCallBack), true);
        RefreshVideoAdState();
        App.HideWaitUI();
        SendStatisticEvent(IsNewUser ? "new_user_video_ad_complete" : "video_ad_complete");
    }

    private void OnVideoAdClosed(object? param)
    {
        CallBack(Take(ref videoAdCallBack), false);
        RefreshVideoAdState();
        App.HideWaitUI();
    }
}
