namespace Quenzar;

/// <summary>Message ids of the channel's queued dispatcher, one per native callback; the comment names each payload.</summary>
public static class ChannelRawMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;

    /// <summary>Text: the verified phone number.</summary>
    public const uint OnAccountKitMobile = 1;

    /// <summary>Text: the login-bind record as JSON.</summary>
    public const uint OnLoginBindToken = 2;

    /// <summary>Boxed bool: the callback's text read as a boolean.</summary>
    public const uint ShareSuccess = 100;

    /// <summary>Boxed bool: whether the network is available at that moment.</summary>
    public const uint NetworkStatusChanged_True = 101;

    /// <summary>Boxed bool: whether the network is available at that moment.</summary>
    public const uint NetworkStatusChanged_False = 102;

    /// <summary>No payload.</summary>
    public const uint SendAdwords = 103;

    /// <summary>Text: the ad SDK name (200 to 207).</summary>
    public const uint OnInterstitialAdClose = 200;
    public const uint OnVideoAdLoadStart = 201;
    public const uint OnVideoAdLoaded = 202;
    public const uint OnVideoAdFaiToLoaded = 203;
    public const uint OnVideoAdOpen = 204;
    public const uint OnVideoAdClick = 205;
    public const uint OnVideoAdRewarded = 206;
    public const uint OnVideoAdClosed = 207;

    /// <summary>Text: the ad event as JSON.</summary>
    public const uint OnAdEvent = 208;

    /// <summary>Text: the purchase record as JSON, as the store returned it.</summary>
    public const uint OnHandlePurchase = 300;
}
