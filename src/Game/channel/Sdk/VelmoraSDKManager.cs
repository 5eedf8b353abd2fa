using Engine;
using Newtonsoft.Json;
using Platform.Android;
using ProjectApp;

/// <summary>
/// The one component through which the game uses the publisher's ad and statistics SDK. It forwards the
/// SDK operations to its binding, and turns the SDK's notices (send-messages carrying a JSON array of
/// strings, ad unit first) into static events. A scene places it on a root object named
/// <see cref="ObjectName"/>, which the Android side addresses, before the ad flow's component.
/// </summary>
public sealed class VelmoraSDKManager : Component
{
    public const string ObjectName = "VelmoraSDKManager";

    private static VelmoraSDKManager? _sharedInstance;

    private IVelmoraSDKBinding mBinding = null!;

    public static event Action<string>? OnInterstitialDidLoad;

    public static event Action<string, string>? OnInterstitialDidFailToLoad;

    public static event Action<string>? OnInterstitialDidAppear;

    public static event Action<string>? OnInterstitialDidDisappear;

    public static event Action<string>? OnInterstitialDidReceiveTap;

    public static event Action<string>? OnRewardedVideoDidLoad;

    public static event Action<string, string>? OnRewardedVideoDidFailToLoad;

    public static event Action<string>? OnRewardedVideoDidAppear;

    public static event Action<string>? OnRewardedVideoDidDisappear;

    public static event Action<string>? OnRewardedVideoDidReceiveTap;

    public static event Action<string>? OnRewardedVideoDidFinishPlay;

    public static event Action<string>? OnRewardedVideoDidFailToPlay;

    /// <summary>The first manager created; null before that and once it is destroyed.</summary>
    public static VelmoraSDKManager? SharedInstance => _sharedInstance;

    /// <summary>The shared manager, or an error line naming the caller when the scene holds none.</summary>
    public static VelmoraSDKManager? RequireShared(string caller)
    {
        if (_sharedInstance == null)
        {
            EngineLog.Error(caller + ": no VelmoraSDKManager in the scene");
        }

        return _sharedInstance;
    }

    public static string ToJson(string[] items) => JsonConvert.SerializeObject(items);

    public static string[] FromJson(string json) =>
        JsonConvert.DeserializeObject<string[]>(json) ?? throw new JsonSerializationException("not an array of strings: " + json);

    public bool HasRewardedVideo(string entry) => mBinding.HasRewardedVideo(entry);

    public void LoadRewardedVideo(string entry) => mBinding.LoadRewardedVideo(entry);

    public void ShowVideoAd(string entry) => mBinding.ShowVideoAd(entry);

    public bool HasInterstitial(string entry) => mBinding.HasInterstitial(entry);

    public void LoadInterstitial(string entry) => mBinding.LoadInterstitial(entry);

    public void ShowInterstitialAd(string entry) => mBinding.ShowInterstitialAd(entry);

    public void UploadGameEvent(string eventName, string json) => mBinding.UploadGameEvent(eventName, json);

    public void InitSDK(string puid) => mBinding.InitSDK(puid);

    public void interstitialDidLoad(string json) => Raise(nameof(interstitialDidLoad), json, OnInterstitialDidLoad);

    public void interstitialDidFailToLoad(string json) => Raise(nameof(interstitialDidFailToLoad), json, OnInterstitialDidFailToLoad);

    public void interstitialDidAppear(string json) => Raise(nameof(interstitialDidAppear), json, OnInterstitialDidAppear);

    public void interstitialDidDisappear(string json) => Raise(nameof(interstitialDidDisappear), json, OnInterstitialDidDisappear);

    public void interstitialDidReceiveTap(string json) => Raise(nameof(interstitialDidReceiveTap), json, OnInterstitialDidReceiveTap);

    public void rewardedVideoDidLoad(string json) => Raise(nameof(rewardedVideoDidLoad), json, OnRewardedVideoDidLoad);

    public void rewardedVideoDidFailToLoad(string json) => Raise(nameof(rewardedVideoDidFailToLoad), json, OnRewardedVideoDidFailToLoad);

    public void rewardedVideoDidAppear(string json) => Raise(nameof(rewardedVideoDidAppear), json, OnRewardedVideoDidAppear);

    public void rewardedVideoDidDisappear(string json) => Raise(nameof(rewardedVideoDidDisappear), json, OnRewardedVideoDidDisappear);

    public void rewardedVideoDidReceiveTap(string json) => Raise(nameof(rewardedVideoDidReceiveTap), json, OnRewardedVideoDidReceiveTap);

    public void rewardedVideoDidFinishPlay(string json) => Raise(nameof(rewardedVideoDidFinishPlay), json, OnRewardedVideoDidFinishPlay);

    public void rewardedVideoDidFailToPlay(string json) => Raise(nameof(rewardedVideoDidFailToPlay), json, OnRewardedVideoDidFailToPlay);

    /// <summary>The statistics' game events go to the shared manager; none is sent while there is none.</summary>
    internal static void UploadToShared(string eventName, string json) => RequireShared(nameof(UploadGameEvent))?.UploadGameEvent(eventName, json);

    // A device gets the Android binding; the desktop, which has no Android side, the simulation.
    protected override void OnCreate()
    {
        mBinding = AndroidSide.IsPresent ? new VelmoraSDKBindingAndroid() : new VelmoraSDKBindingEditor();
        if (_sharedInstance != null)
        {
            EngineLog.Error("VelmoraSDKManager instance dumplicated!");
            return;
        }

        _sharedInstance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_sharedInstance, this))
        {
            _sharedInstance = null;
        }
    }

    private static void Raise(string callback, string json, Action<string>? handlers)
    {
        if (TryDecode(callback, json, 1, out var items))
        {
            handlers?.Invoke(items[0]);
        }
    }

    private static void Raise(string callback, string json, Action<string, string>? handlers)
    {
        if (TryDecode(callback, json, 2, out var items))
        {
            handlers?.Invoke(items[0], items[1]);
        }
    }

    // A notice that is not an array of strings, or too short for its event, is an error line and raises nothing.
    private static bool TryDecode(string callback, string json, int needed, out string[] items)
    {
        try
        {
            items = FromJson(json);
        }
        catch (JsonException ex)
        {
            EngineLog.Error($"VelmoraSDKManager {callback}: unreadable notice {json}: {ex.Message}");
            items = [];
            return false;
        }

        if (items.Length >= needed)
        {
            return true;
        }

        EngineLog.Error($"VelmoraSDKManager {callback}: {needed} strings expected in {json}");
        return false;
    }
}
