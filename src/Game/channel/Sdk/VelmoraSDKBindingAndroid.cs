using Quenzar;

/// <summary>The SDK on the Android side, through the activity; nothing is caught, so a failed call reaches the caller.</summary>
public sealed class VelmoraSDKBindingAndroid : IVelmoraSDKBinding
{
    public bool HasRewardedVideo(string entry) => CurrentActivity.CallStatic<bool>("Velmora_IsReady", entry);

    /// <summary>The SDK loads its videos by itself.</summary>
    public void LoadRewardedVideo(string entry)
    {
    }

    public void ShowVideoAd(string entry) => CurrentActivity.CallStatic("Velmora_ShowRewardedVideo", entry);

    public bool HasInterstitial(string entry) => CurrentActivity.CallStatic<bool>("Velmora_IsInterstitialReady", entry);

    public void LoadInterstitial(string entry) => throw new NotImplementedException("The SDK has no interstitial load on Android.");

    public void ShowInterstitialAd(string entry) => CurrentActivity.CallStatic("Velmora_ShowInterstitial", entry);

    public void UploadGameEvent(string eventName, string json) => CurrentActivity.Call("UpdateloadEvent", eventName, json);

    public void InitSDK(string puid) => CurrentActivity.Call("InitVelmoraSdk", puid);
}
