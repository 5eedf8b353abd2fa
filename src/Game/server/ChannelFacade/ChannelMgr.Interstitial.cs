using Engine;
using Quenzar;

namespace ProjectApp;

// Interstitials, gated by the login answer's show probability (IDP, in percent).
public sealed partial class ChannelMgr
{
    public void preClosePanelLoadInterstitialAd() => Current?.preLoadInterstitialAd(AdsConst.ClosePanel_InterstitialAdId);

    public void preGetRewardLoadInterstitialAd() => Current?.preLoadInterstitialAd(AdsConst.GetReward_InterstitialAdId);

    public void preGetRewardInterstitialAd() => Current?.preLoadInterstitialAd(AdsConst.GameOver_InterstitialAdId);

    public void ShowClosePanelInterstitialAd(Action<bool>? callback) => ShowInterstitialAd(AdsConst.ClosePanel_InterstitialAdId, callback);

    public void ShowGetRewardInterstitialAd(Action<bool>? callback) => ShowInterstitialAd(AdsConst.GetReward_InterstitialAdId, callback);

    public void ShowGameEndInterstitialAd(Action<bool>? callback) => ShowInterstitialAd(AdsConst.GameOver_InterstitialAdId, callback);

    /// <summary>A refused interstitial is silent: no callback, no event.</summary>
    public void ShowInterstitialAd(string adPlacement, Action<bool>? callback)
    {
        if (CanShowInterstitial())
        {
            ShowDrawnInterstitialAd(adPlacement, callback);
        }
    }

    /// <summary>
    /// Shows an interstitial whose draw the caller has made (one draw decides one request) and answers the
    /// callback when it closes; without a channel to show it, false at once.
    /// </summary>
    internal void ShowDrawnInterstitialAd(string adPlacement, Action<bool>? callback)
    {
        if (Current is not { } channel)
        {
            CallBack(callback, false);
            return;
        }

        interstitialAdCallBack = callback;
        channel.showInterstitialAd(adPlacement);
        SendStatisticEvent(IsNewUser ? "new_user_interstitial_ad_show" : "interstitial_ad_show");
    }

    /// <summary>A draw against IDP / 100; an IDP of 0 never shows and draws nothing.</summary>
    public bool CanShowInterstitial()
    {
        var idp = LoginData?.basic?.IDP ?? 0;
        var probability = (float)idp / 100f;
        if (probability == 0)
        {
            LogUtil.Log("[ChannelMgr]CanShowInterstitial 不显示插屏 IDP:" + Text(idp) + " probability:" + Text(probability));
            return false;
        }

        var randomSeed = EngineRandom.Value;
        var show = randomSeed < probability;
        LogUtil.Log("[ChannelMgr]CanShowInterstitial probability:" + Text(probability) + " randomSeed:" + Text(randomSeed) + " 是否显示插屏" + show);
        return show;
    }

    public bool isPreLoadIntersititialAd() => Current?.isPreLoadIntersititialAd(AdsConst.ClosePanel_InterstitialAdId) == true;

    private void OnInterstitialAdClose(object? param) => CallBack(Take(ref interstitialAdCallBack), true);
}
