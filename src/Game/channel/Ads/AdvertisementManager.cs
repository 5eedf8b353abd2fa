using Engine;
using Lua;
using Quenzar;

/// <summary>
/// Shows the publisher SDK's rewarded videos and interstitials for the scripts and tells them how each one
/// ended: a video in exactly one of finished, skipped or error, an interstitial in one callback once closed.
/// The SDK's disappear notice may come before its finish-play notice, so a closed video is resolved only
/// 11 frames later (an interstitial 2 frames later). Impressions and clicks go to the game server and to
/// the channel's statistics.
/// </summary>
public sealed partial class AdvertisementManager : Component
{
    public const string ad_type_interstitial = "interstitial";
    public const string ad_type_video = "video";
    public const string ad_event_request = "request";
    public const string ad_event_impression = "impression";
    public const string ad_event_click = "click";

    /// <summary>The SDK's name in the ad events the game server is told of.</summary>
    internal const string SdkName = "velmora";

    private const string Provider = "VelmoraSDK";
    private const int VideoCloseFrames = 11;
    private const int InterstitialCloseFrames = 2;

    private RewardedAdPlayInfo m_RewardedAd;
    private InterstitialAdPlayInfo m_InterstitialAd;

    /// <summary>Reports an ad event (type, event, game entry) to the game server; installed by <c>GameHooks</c>.</summary>
    public static Action<string, string, string>? ServerAdEventHook { get; set; }

    private static VelmoraSDKManager? Sdk => VelmoraSDKManager.RequireShared(nameof(AdvertisementManager));

    public bool IsRewardedAdReady(string adUnit) => Sdk?.HasRewardedVideo(adUnit) ?? false;

    public bool IsInterstitialAdReady(string adUnit) => Sdk?.HasInterstitial(adUnit) ?? false;

    public bool IsInterstialReady(string adUnit) => IsInterstitialAdReady(adUnit);

    /// <summary>Not ready: <paramref name="errCb"/> at once and nothing else. A video still in progress is replaced without its callbacks.</summary>
    public void ShowRewardedAd(string adUnit, LuaFunction? errCb, LuaFunction? skipCb, LuaFunction? finishCb)
    {
        if (!IsRewardedAdReady(adUnit))
        {
            ScriptCall.Labelled("AdvertisementManager ShowRewardedAd", errCb);
            return;
        }

        m_RewardedAd.Reset();
        m_RewardedAd.onFinish = finishCb;
        m_RewardedAd.onSkip = skipCb;
        m_RewardedAd.onError = errCb;
        m_RewardedAd.adUnit = adUnit;
        Sdk?.ShowVideoAd(adUnit);
        SendAdEvent(ad_type_video, ad_event_impression, adUnit);
    }

    /// <summary>Not ready: <paramref name="cb"/> at once.</summary>
    public void ShowInterstitial(string adUnit, LuaFunction? cb)
    {
        if (!IsInterstitialAdReady(adUnit))
        {
            ScriptCall.Labelled("AdvertisementManager ShowInterstitial", cb);
            return;
        }

        m_InterstitialAd.Reset();
        m_InterstitialAd.onFinish = cb;
        m_InterstitialAd.adUnit = adUnit;
        Sdk?.ShowInterstitialAd(adUnit);
        SendAdEvent(ad_type_interstitial, ad_event_impression, adUnit);
    }

    /// <summary>Without an ad unit nothing is shown; the callback runs at once.</summary>
    public void ShowInterstitial(LuaFunction? cb) => ScriptCall.Labelled("AdvertisementManager ShowInterstitial", cb);

    /// <summary>Without an ad unit nothing is shown; the error callback runs at once.</summary>
    public void ShowAd(LuaFunction? errCb, LuaFunction? skipCb, LuaFunction? finishCb) => ScriptCall.Labelled("AdvertisementManager ShowAd", errCb);

    public string GetProvider() => Provider;

    public bool IsReady() => false;

    public bool Check() => false;

    public bool IsInterstitialAdLoaded() => false;

    public void Init(bool isTestMode)
    {
    }

    public void InitUnits(string[] rewardedVideoUnits, string[] interstitialUnits)
    {
    }

    public void RequestRewardedVideo()
    {
    }

    public void RequestInterstitialAd()
    {
    }

    /// <summary>The report is lost while the server connection or the login is down.</summary>
    internal static void SendAdEvent(string adType, string adEvent, string gameEntry)
    {
        ServerAdEventHook?.Invoke(adType, adEvent, gameEntry);
        Channel.Current?.onEventParam(adType + "_sdk_" + adEvent, SdkName);
    }

    protected override void OnCreate() => Sdk?.InitSDK(DeviceConst.DeviceIdentifier);

    protected override void OnEnabled() => Listen(true);

    protected override void OnDisabled() => Listen(false);

    protected override void OnUpdate()
    {
        var frame = EngineTime.FrameCount;
        if (!m_RewardedAd.IsEmpty && m_RewardedAd.closed && frame - m_RewardedAd.closedFrame >= VideoCloseFrames)
        {
            ScriptCall.Labelled("AdvertisementManager rewarded video", m_RewardedAd.rewarded ? m_RewardedAd.onFinish : m_RewardedAd.onSkip);
            m_RewardedAd.Reset();
        }

        if (!m_InterstitialAd.IsEmpty && m_InterstitialAd.closed && frame - m_InterstitialAd.closedFrame >= InterstitialCloseFrames)
        {
            ScriptCall.Labelled("AdvertisementManager interstitial", m_InterstitialAd.onFinish);
            m_InterstitialAd.Reset();
        }
    }

    private void Listen(bool on)
    {
        if (on)
        {
            VelmoraSDKManager.OnRewardedVideoDidAppear += OnRewardedVideoDidAppear;
            VelmoraSDKManager.OnRewardedVideoDidReceiveTap += OnRewardedVideoDidReceiveTap;
            VelmoraSDKManager.OnRewardedVideoDidFinishPlay += OnRewardedVideoDidFinishPlay;
            VelmoraSDKManager.OnRewardedVideoDidDisappear += OnRewardedVideoDidDisappear;
            VelmoraSDKManager.OnRewardedVideoDidFailToPlay += OnRewardedVideoDidFailToPlay;
            VelmoraSDKManager.OnInterstitialDidAppear += OnInterstitialDidAppear;
            VelmoraSDKManager.OnInterstitialDidReceiveTap += OnInterstitialDidReceiveTap;
            VelmoraSDKManager.OnInterstitialDidDisappear += OnInterstitialDidDisappear;
        }
        else
        {
            VelmoraSDKManager.OnRewardedVideoDidAppear -= OnRewardedVideoDidAppear;
            VelmoraSDKManager.OnRewardedVideoDidReceiveTap -= OnRewardedVideoDidReceiveTap;
            VelmoraSDKManager.OnRewardedVideoDidFinishPlay -= OnRewardedVideoDidFinishPlay;
            VelmoraSDKManager.OnRewardedVideoDidDisappear -= OnRewardedVideoDidDisappear;
            VelmoraSDKManager.OnRewardedVideoDidFailToPlay -= OnRewardedVideoDidFailToPlay;
            VelmoraSDKManager.OnInterstitialDidAppear -= OnInterstitialDidAppear;
            VelmoraSDKManager.OnInterstitialDidReceiveTap -= OnInterstitialDidReceiveTap;
            VelmoraSDKManager.OnInterstitialDidDisappear -= OnInterstitialDidDisappear;
        }
    }

    // The notices act on the ad in progress whatever entry they name.
    private void OnRewardedVideoDidAppear(string entry) => LogUtil.Log("AdvertisementManager OnRewardedVideoDidAppear");

    private void OnRewardedVideoDidReceiveTap(string entry)
    {
        LogUtil.Log("AdvertisementManager OnRewardedVideoDidReceiveTap");
        SendAdEvent(ad_type_video, ad_event_click, entry);
    }

    private void OnRewardedVideoDidFinishPlay(string entry)
    {
        LogUtil.Log("AdvertisementManager OnRewardedVideoReceivedRewardEvent");
        m_RewardedAd.rewarded = true;
    }

    private void OnRewardedVideoDidDisappear(string entry)
    {
        LogUtil.Log("AdvertisementManager OnRewardedVideoClosedEvent");
        m_RewardedAd.closed = true;
        m_RewardedAd.closedFrame = EngineTime.FrameCount;
    }

    private void OnRewardedVideoDidFailToPlay(string entry)
    {
        LogUtil.Log("AdvertisementManager OnRewardedVideoFailedToPlayEvent");
        EngineLog.Error("Failed to play rewarded video ad unit " + entry);
        ScriptCall.Labelled("AdvertisementManager rewarded video", m_RewardedAd.onError);
        m_RewardedAd.Reset();
    }

    private void OnInterstitialDidAppear(string entry) => LogUtil.Log("AdvertisementManager OnInterstitialDidAppear");

    private void OnInterstitialDidReceiveTap(string entry)
    {
        LogUtil.Log("AdvertisementManager OnInterstitialDidReceiveTap");
        SendAdEvent(ad_type_interstitial, ad_event_click, entry);
    }

    private void OnInterstitialDidDisappear(string entry)
    {
        LogUtil.Log("AdvertisementManager OnInterstitialDismissedEvent");
        m_InterstitialAd.closed = true;
        m_InterstitialAd.closedFrame = EngineTime.FrameCount;
    }
}
