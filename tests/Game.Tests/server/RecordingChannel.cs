using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>
/// A platform channel that records every call the application makes on it, one text a call ("onEvent:key"),
/// and answers the ad and network questions as the test sets them. It answers nothing by itself: a test
/// raises the native answers on the channel dispatcher.
/// </summary>
internal sealed class RecordingChannel : BaseChannel
{
    private readonly List<string> calls = [];

    public bool VideoLoaded { get; set; } = true;

    public bool InterstitialLoaded { get; set; } = true;

    public bool NetworkAvailable { get; set; } = true;

    public string AdWords { get; set; } = string.Empty;

    public IReadOnlyList<string> Calls => calls;

    public override bool isNetworkAvailable => NetworkAvailable;

    /// <summary>The calls that start with the prefix, in order.</summary>
    public List<string> CallsOf(string prefix) => calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Forget() => calls.Clear();

    public override string getAdWords() => Record("getAdWords", AdWords);

    public override void clearAdWords()
    {
        AdWords = string.Empty;
        calls.Add("clearAdWords");
    }

    public override bool firebaseIsLogin() => Record("firebaseIsLogin", true);

    public override void accountKitTokenCheck(string mobile) => calls.Add("accountKitTokenCheck:" + mobile);

    public override void share(string jsonShareContent) => calls.Add("share:" + jsonShareContent);

    public override void toast(string s) => calls.Add("toast:" + s);

    public override void preLoadInterstitialAd(string placementKey) => calls.Add("preLoadInterstitialAd:" + placementKey);

    public override bool isPreLoadIntersititialAd(string placementKey) => Record("isPreLoadIntersititialAd:" + placementKey, InterstitialLoaded);

    public override void showInterstitialAd(string placementKey) => calls.Add("showInterstitialAd:" + placementKey);

    public override void preLoadVideoAd(string placementKey) => calls.Add("preLoadVideoAd:" + placementKey);

    public override bool isPreLoadVideoAdSuccess(string placementKey) => Record("isPreLoadVideoAdSuccess:" + placementKey, VideoLoaded);

    public override void showVideoAd(string placementKey, int viewId) => calls.Add("showVideoAd:" + placementKey + ":" + viewId);

    public override void onEvent(string key) => calls.Add("onEvent:" + key);

    public override void onEventParam(string key, string value) => calls.Add("onEventParam:" + key + ":" + value);

    public override void onEventValue(string key, int value, bool isLog) => calls.Add("onEventValue:" + key + ":" + value + ":" + isLog);

    public override void onFBEvent(string key) => calls.Add("onFBEvent:" + key);

    public override void onFBEvent(string key, double value) => calls.Add("onFBEvent:" + key + ":" + Text(value));

    public override void onFBEvent(string key, string value) => calls.Add("onFBEvent:" + key + ":" + value);

    public override void onFBEvent(string key, double valueToSum, string parametersJson) =>
        calls.Add("onFBEvent:" + key + ":" + Text(valueToSum) + ":" + parametersJson);

    /// <summary>Makes this the active channel; the channel class offers no setter of its own.</summary>
    public RecordingChannel Install()
    {
        typeof(Quenzar.Channel).GetProperty(nameof(Quenzar.Channel.Current))!.SetValue(null, this);
        return this;
    }

    private T Record<T>(string call, T answer)
    {
        calls.Add(call);
        return answer;
    }
}
