/// <summary>The publisher's ad and statistics SDK as the manager reaches it. <c>entry</c> is the ad unit.</summary>
public interface IVelmoraSDKBinding
{
    bool HasRewardedVideo(string entry);

    void LoadRewardedVideo(string entry);

    void ShowVideoAd(string entry);

    bool HasInterstitial(string entry);

    void LoadInterstitial(string entry);

    void ShowInterstitialAd(string entry);

    void UploadGameEvent(string eventName, string json);

    void InitSDK(string puid);
}
