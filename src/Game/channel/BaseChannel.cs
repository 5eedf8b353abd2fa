/*
 * Stands in for a device's native side on the desktop: most operations only log, and most facts
 * are constants. Channel.Init builds the active channel and at once calls its Init, which attaches
 * the callback component held in api. Logins, the phone check, sharing and shown ads report
 * through that component inside the call itself, so their callers get the answer before the method
 * returns; until api is set, those answers are dropped and only the log line remains. Clipboard
 * and store address go through DeviceServices, and the test identity comes from
 * DesktopChannelSettings.
 */
using System.Globalization;
using Engine;

namespace Quenzar;

/// <summary>
/// The platform channel: device facts, statistics, toasts, clipboard, logins and the channel's ad operations.
/// These bodies are the desktop's: each logs its line and answers with a fixed value, or answers at once
/// through the callback component as a device would answer later. They never throw.
/// </summary>
public class BaseChannel
{
    /// <summary>
    /// The stored id is found only under this key; with another key an existing installation would
    /// find nothing and get a new aid.
    /// </summary>
    public const string AidPrefsKey = "Channel_newAidTest";

    // Lines the device channel writes too, around its own answers.
    protected const string FirebaseTokenLine = "[Channel]获取FirebaseToken";
    protected const string FirebaseIsLoginLine = "[Channel]验证是否登入firebase";
    protected const string AdWordsLine = "[Channel]获取AdWords (安装来源)";
    protected const string AccountKitLine = "[Channel]验证手机号";
    protected const string FacebookLoginLine = "[Channel]登入facebook";
    protected const string GoogleLoginLine = "[Channel]登入google";
    protected const string ShareLine = "[Channel]分享 jsonShareContent:";
    protected const string OpenStoreLine = "[Channel]跳转商店App界面";
    protected const string UpdateAppLine = "[Channel]跳转到GooglePlay更新App json:";
    protected const string CheckAppInstalledLine = "[Channel]检查app是否已经安装 pg:";

    /// <summary>The callback component on the channel object; set by <see cref="Init"/>.</summary>
    public AndroidChannelCBApi? api;

    /// <summary>Adds the callback component to the channel object; its creation binds to the native helper where there is one.</summary>
    public void Init(SceneObject channelObject) => api = channelObject.AddComponent<AndroidChannelCBApi>();

    public virtual string lang => "en-US";

    public virtual string dev_fac => "dell";

    public virtual int sdk_int => 26;

    public virtual string dev_model => "alien";

    public virtual bool isRoot => false;

    public virtual bool isProxy => true;

    public virtual bool isVPN => true;

    public virtual string pg => AppConst.PackageName;

    public virtual int ver_code => 2;

    public virtual string ver => AppConst.PackageVersion;

    public virtual string os_ver => string.Empty;

    public virtual string channel => string.Empty;

    public virtual string imsi => string.Empty;

    /// <summary>Made once from the clock on a fresh store; the written value is the answer, so no second read can loop.</summary>
    public virtual string aid
    {
        get
        {
            // An empty stored text counts as no id, just like a missing one, and leads to a new
            // stamp below.
            var stored = PrefsUtil.ReadString(AidPrefsKey);
            if (!string.IsNullOrEmpty(stored))
            {
                return stored;
            }

            var stamp = DateTimeMgr.Instance.GetCurrTimestampInfo();
            PreferenceStore.SetString(AidPrefsKey, stamp);
            return stamp;
        }
    }

    public virtual string idfa => string.Empty;

    /// <summary>
    /// Ends in DeviceIdentity.Get, which makes a random GUID on the first read and saves it, so
    /// this getter can write to the preference store; later reads return the same id.
    /// </summary>
    public virtual string umid => DeviceConst.DeviceIdentifier;

    public virtual string hash => string.Empty;

    /// <summary>
    /// Channel.SetAppConst derives the build type from this flag: true gives LocalDebug and a debug
    /// version, while an override that answers false gives NetRelease.
    /// </summary>
    public virtual bool debug => true;

    public virtual string network => "wifi";

    /// <summary>
    /// A constant, not a measurement; DeviceConst.IsCanNetAvailable is the value that follows the
    /// machine's network state.
    /// </summary>
    public virtual bool isNetworkAvailable => true;

    public virtual string getFirebaseToken()
    {
        LogUtil.Log(FirebaseTokenLine);
        // Read from the settings on each call, so a token set there later is returned from then
        // on.
        return DesktopChannelSettings.PlaceholderToken;
    }

    public virtual bool firebaseIsLogin()
    {
        LogUtil.Log(FirebaseIsLoginLine);
        return true;
    }

    public virtual string getAdWords()
    {
        LogUtil.Log(AdWordsLine);
        return string.Empty;
    }

    public virtual void clearAdWords() => LogUtil.Log("[Channel]清除AdWords (安装来源)");

    /// <summary>
    /// Changes no state: firebaseIsLogin still answers true afterwards.
    /// </summary>
    public virtual void firebaseSignOut() => LogUtil.Log("[Channel]登出firebase");

    /// <summary>Answers with the test number whatever the argument.</summary>
    public virtual void accountKitTokenCheck(string mobile)
    {
        LogUtil.Log(AccountKitLine);
        // The callback runs before this method returns, so whatever the caller needs to handle the
        // number must be set up before the call.
        api?.onAccountKitMobile(DesktopChannelSettings.TestMobile);
    }

    public virtual void facebookLogin()
    {
        LogUtil.Log(FacebookLoginLine);
        AnswerTestLogin("facebook");
    }

    public virtual void googleLogin()
    {
        LogUtil.Log(GoogleLoginLine);
        AnswerTestLogin("google");
    }

    public virtual void sendUID(string uid) => LogUtil.Log("[Channel发送UID uid:" + uid);

    public virtual void directorInitSuccess() => LogUtil.Log("[Channel]通知客户端场景已经初始化");

    public virtual void hideSplashPage() => LogUtil.Log("[Channel]隐藏闪屏");

    public virtual void feedback(string mailbox) => LogUtil.Log("[Channel]邮箱反馈 (只传邮箱)" + mailbox);

    public virtual void copy(string copy, string hint)
    {
        LogCopy(copy, hint);
        // A null text reaches the clipboard as an empty one. The hint goes to the log line only.
        DeviceServices.Clipboard.SetText(copy ?? string.Empty);
    }

    public virtual void share(string jsonShareContent)
    {
        LogUtil.Log(ShareLine + jsonShareContent);
        // The result is the text "true", not a bool, and it is reported whatever the content was.
        api?.shareSuccess("true");
    }

    public virtual void toast(string s) => LogUtil.Log("[Channel]消息框:" + s);

    public virtual void openAppInGooglePlay()
    {
        LogUtil.Log(OpenStoreLine);
        DeviceServices.AddressOpener.Open(DesktopChannelSettings.StoreAddress);
    }

    public virtual void updateApp(string json)
    {
        LogUtil.Log(UpdateAppLine + json);
        // Opens the same configured address as openAppInGooglePlay; the json affects only the log
        // line.
        DeviceServices.AddressOpener.Open(DesktopChannelSettings.StoreAddress);
    }

    /// <summary>
    /// Null and empty take the same branch and are logged as an empty configuration; nothing is
    /// kept from the text in either case.
    /// </summary>
    public virtual void setAdConfig(string adsConfig) =>
        LogUtil.Log(string.IsNullOrEmpty(adsConfig) ? "[Channel]设置广告配置 配置为空" : "[Channel]设置广告配置 adsConfig:" + adsConfig);

    public virtual void setAdLimitConfig(string adLimitJson) =>
        LogUtil.Log(string.IsNullOrEmpty(adLimitJson) ? "[Channel]设置广告限制配置 配置为空" : "[Channel]设置广告限制配置 adLimitJson:" + adLimitJson);

    public virtual void setIntstitlAdInterval(int timeInterval) => LogUtil.Log("[Channel]设置插屏时间间隔 timeInterval:" + Text(timeInterval));

    public virtual void preLoadInterstitialAd(string placementKey) => LogUtil.Log("[Channel]缓存插屏广告 placementKey:" + placementKey);

    public virtual bool isPreLoadIntersititialAd(string placementKey)
    {
        LogUtil.LogFormat("[Channel]是否缓存插屏广告完成 placementKey:{0} isPreLoad:{1}", placementKey, true);
        // Ready for any placement, even one never preloaded, so a caller that checks first goes on
        // to showInterstitialAd and still gets its close callback.
        return true;
    }

    /// <summary>No ad is shown: it counts as closed at once.</summary>
    public virtual void showInterstitialAd(string placementKey)
    {
        LogUtil.Log("[Channel]显示插屏广告 placementKey:" + placementKey);
        // The same placement key goes back, so the caller can match the close to its request; it
        // arrives while the show call is still running.
        api?.onInterstitialAdClose(placementKey);
    }

    public virtual void preLoadVideoAd(string placementKey) => LogUtil.Log("[Channel]缓存视频广告 placementKey:" + placementKey);

    public virtual bool isPreLoadVideoAdSuccess(string placementKey)
    {
        LogUtil.Log("[Channel]视频广告是否缓存成功 placementKey:" + placementKey);
        return true;
    }

    /// <summary>No video is shown: it counts as watched to its reward at once.</summary>
    public virtual void showVideoAd(string placementKey, int viewId)
    {
        LogUtil.Log("[Channel]展示视频广告 placementKey:" + placementKey);
        api?.onVideoAdRewarded(placementKey);
    }

    public virtual void showBannerAdView() => LogUtil.Log("[Channel]显示底部横幅广告");

    public virtual void hideBannerAdView() => LogUtil.Log("[Channel]隐藏底部横幅广告");

    public virtual void showCenterBannerAdView() => LogUtil.Log("[Channel]显示中部横幅广告");

    public virtual void hideCenterBannerAdView() => LogUtil.Log("[Channel]隐藏中部横幅广告");

    public virtual void openFyber() => LogUtil.Log("[Channel]打开Fyber积分墙");

    public virtual void openIronsource() => LogUtil.Log("[Channel]打开Ironsource积分墙");

    public virtual void openTayjor() => LogUtil.Log("[Channel]打开Tayjor积分墙");

    public virtual void clickSubscribeBtn(string skuId) => LogUtil.Log("[Channel]点击订阅按钮 skuId:" + skuId);

    public virtual void queryPurchaseHistory() => LogUtil.Log("[Channel]查询订阅购买历史");

    /// <summary>
    /// Logs only, whereas openAppInGooglePlay hands an address to the opener.
    /// </summary>
    public virtual void openAppInGooglePlayByPg(string pg) => LogUtil.Log("[Channel]跳转Google Play商店 pg:" + pg);

    public virtual void openWebPage(string url) => LogUtil.Log("[Channel]跳转网页 url:" + url);

    public virtual bool checkAppInstalled(string pg)
    {
        LogUtil.Log(CheckAppInstalledLine + pg);
        return false;
    }

    public virtual void openApp(string pg) => LogUtil.Log("[Channel]打开应用 pg:" + pg);

    public virtual void onEvent(string key) => LogUtil.Log("[Channel]友盟不带参数统计 key:" + key);

    public virtual void onEventParam(string key, string value) => LogUtil.Log("[Channel]友盟带参数统计 key:" + key + " value:" + value);

    public virtual void onEventValue(string key, int value, bool isLog)
    {
        // The log line is the whole effect here, so with isLog false the call does nothing.
        if (isLog)
        {
            LogUtil.Log("[Channel]友盟时长统计 key:" + key + " value:" + Text(value));
        }
    }

    public virtual void onFBEvent(string key) => LogUtil.Log("[Channel]FB统计 key:" + key);

    /// <summary>
    /// A whole number as second argument lands here too, because int converts to double but not to
    /// string: onFBEvent("k", 3) logs "value:3".
    /// </summary>
    public virtual void onFBEvent(string key, double value) => LogUtil.Log("[Channel]FB统计 key:" + key + " value:" + Text(value));

    public virtual void onFBEvent(string key, string value) => LogUtil.Log("[Channel]FB统计 key:" + key + " value:" + value);

    public virtual void onFBEvent(string key, double valueToSum, string parametersJson) =>
        LogUtil.Log("[Channel]FB统计 key:" + key + " valueToSum:" + Text(valueToSum) + "parametersJson:" + parametersJson);

    public virtual void onProfileSignIn(string id) => LogUtil.Log("[Channel]统计玩家登录 id:" + id);

    public virtual void setPlayerLevel(int level) => LogUtil.Log("[Channel]统计玩家等级 level:" + Text(level));

    public virtual void startLevel(string level) => LogUtil.Log("[Channel]统计开始关卡 level:" + level);

    public virtual void finishLevel(string level) => LogUtil.Log("[Channel]统计关卡通关成功 level:" + level);

    public virtual void failLevel(string level) => LogUtil.Log("[Channel]统计关卡通关失败 level:" + level);

    public virtual void clickInAppBuyBtn(string skuId) => LogUtil.Log("[Channel]点击内购按钮 skuId:" + skuId);

    /// <summary>
    /// Apart from copy, so that a derived channel can write the same line without filling the
    /// desktop clipboard.
    /// </summary>
    protected static void LogCopy(string copy, string hint) => LogUtil.Log("[Channel]拷贝到剪切板 copy:" + copy + " hint：" + hint);

    /// <summary>
    /// The invariant culture keeps the lines alike on every machine: 1.5 is written "1.5" even
    /// where the system's decimal sign is a comma.
    /// </summary>
    protected static string Text(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>
    /// Shared end of both simulated logins: only the type field tells them apart, and the result is
    /// always a success. The settings are read anew for each login, and the record travels as JSON
    /// text through api.
    /// </summary>
    private void AnswerTestLogin(string provider)
    {
        var info = new FirebaseUserInfo
        {
            isSuccess = true,
            type = provider,
            id = "TestID",
            sex = "2",
            nick = "ZRV",
            mobile = DesktopChannelSettings.TestMobile,
            email = DesktopChannelSettings.TestEmail,
            firebase_token = DesktopChannelSettings.PlaceholderToken,
            icon = null,
        };
        api?.onLoginBindToken(SerializeUtil.ToJson(info));
    }
}
