/*
 * Turns members of the game's channel into native Android calls, with the C# member name serving
 * as the operation name. Getters go through Get and operations through Call; both reach the
 * AndroidChannelCBApi component through Api, which puts the app's prefix before the name and calls
 * the bound Android object. That component must be in place and its helper bound before a native
 * member is used, since either gap raises InvalidOperationException. Answers that come later
 * arrive at the component's callbacks, not as return values here.
 */
namespace Quenzar;

/// <summary>
/// The channel of a device: facts, statistics, clipboard, toasts, subscriptions and the install referrer go
/// to the native helper, and every getter asks it anew. Operations the app has no native side for only log.
/// The ad operations keep the base bodies, so ads asked through the channel answer at once.
/// </summary>
public sealed class AndroidChannel : BaseChannel
{
    /// <summary>
    /// The nameof text is part of the native contract: renaming this property, or any other member
    /// that passes its own name, changes the method looked up on the Android side.
    /// </summary>
    public override string lang => Get<string>(nameof(lang));

    public override string dev_fac => Get<string>(nameof(dev_fac));

    public override int sdk_int => Get<int>(nameof(sdk_int));

    public override string dev_model => Get<string>(nameof(dev_model));

    public override bool isRoot => Get<bool>(nameof(isRoot));

    public override bool isProxy => Get<bool>(nameof(isProxy));

    public override bool isVPN => Get<bool>(nameof(isVPN));

    public override string pg => Get<string>(nameof(pg));

    public override int ver_code => Get<int>(nameof(ver_code));

    public override string ver => Get<string>(nameof(ver));

    public override string os_ver => Get<string>(nameof(os_ver));

    public override string channel => Get<string>(nameof(channel));

    public override string imsi => Get<string>(nameof(imsi));

    public override string aid => Get<string>(nameof(aid));

    public override string idfa => Get<string>(nameof(idfa));

    public override string umid => Get<string>(nameof(umid));

    public override string hash => Get<string>(nameof(hash));

    public override bool debug => Get<bool>(nameof(debug));

    public override string network => Get<string>(nameof(network));

    /// <summary>
    /// AndroidChannelCBApi.networkStatusChanged reads this while handling a notice, so its payload
    /// comes from a fresh native call and not from the notice's text.
    /// </summary>
    public override bool isNetworkAvailable => Get<bool>(nameof(isNetworkAvailable));

    public override string getFirebaseToken()
    {
        LogUtil.Log(FirebaseTokenLine);
        return Get<string>(nameof(getFirebaseToken));
    }

    public override bool firebaseIsLogin()
    {
        LogUtil.Log(FirebaseIsLoginLine);
        // A fixed answer: the native side is not asked, so callers see false whatever the login
        // state.
        return false;
    }

    public override string getAdWords()
    {
        LogUtil.Log(AdWordsLine);
        return Get<string>(nameof(getAdWords));
    }

    public override void clearAdWords()
    {
        // The base body runs first, so an exception there means the native call is not made; the
        // other members that call their base before Call share this order.
        base.clearAdWords();
        Call(nameof(clearAdWords));
    }

    public override void accountKitTokenCheck(string mobile) => LogUtil.Log(AccountKitLine);

    public override void facebookLogin() => LogUtil.Log(FacebookLoginLine);

    public override void googleLogin() => LogUtil.Log(GoogleLoginLine);

    public override void sendUID(string uid) => LogUtil.Log("[Channel发送UID" + uid);

    public override void directorInitSuccess()
    {
        base.directorInitSuccess();
        Call(nameof(directorInitSuccess));
    }

    public override void copy(string copy, string hint)
    {
        LogCopy(copy, hint);
        // Inside this method the name copy means the parameter, but nameof gives the text "copy"
        // either way, which is the operation wanted.
        Call(nameof(copy), copy, hint);
    }

    /// <summary>No share happens on a device, and no answer follows.</summary>
    public override void share(string jsonShareContent) => LogUtil.Log(ShareLine + jsonShareContent);

    public override void toast(string s)
    {
        base.toast(s);
        Call(nameof(toast), s);
    }

    public override void openAppInGooglePlay() => LogUtil.Log(OpenStoreLine);

    public override void updateApp(string json) => LogUtil.Log(UpdateAppLine + json);

    public override void clickSubscribeBtn(string skuId)
    {
        base.clickSubscribeBtn(skuId);
        Call(nameof(clickSubscribeBtn), skuId);
    }

    public override void queryPurchaseHistory()
    {
        base.queryPurchaseHistory();
        Call(nameof(queryPurchaseHistory));
    }

    public override bool checkAppInstalled(string pg)
    {
        LogUtil.Log(CheckAppInstalledLine + pg);
        // The parameter pg hides the property pg here, so the package asked about is the caller's
        // and not the app's own.
        return Get<bool>(nameof(checkAppInstalled), pg);
    }

    public override void onEvent(string key)
    {
        base.onEvent(key);
        Call(nameof(onEvent), key);
    }

    public override void onEventParam(string key, string value)
    {
        base.onEventParam(key, value);
        Call(nameof(onEventParam), key, value);
    }

    /// <summary>The line follows <paramref name="isLog"/>; the native call is made either way.</summary>
    public override void onEventValue(string key, int value, bool isLog)
    {
        base.onEventValue(key, value, isLog);
        // isLog stays on the C# side: the native method takes just the key and the value, so
        // adding a third argument would no longer match it.
        Call(nameof(onEventValue), key, value);
    }

    public override void onProfileSignIn(string id) => LogUtil.Log("[Channel]统计玩家登录 id : " + id);

    public override void setPlayerLevel(int level) => LogUtil.Log("[Channel]统计玩家等级 level : " + Text(level));

    public override void startLevel(string level) => LogUtil.Log("[Channel]统计开始关卡 level : " + level);

    public override void finishLevel(string level) => LogUtil.Log("[Channel]统计关卡通关成功 level : " + level);

    public override void failLevel(string level) => LogUtil.Log("[Channel]统计关卡通关失败 level : " + level);

    public bool IsObbExist()
    {
        LogUtil.Log("[Channel]是否存在obb:");
        // The native operation is called obbExist, unlike this method, so the name is written out;
        // nameof would ask for a different one. This is no override, so callers need the
        // AndroidChannel type to reach it.
        return Get<bool>("obbExist");
    }

    /// <summary>
    /// Fails with a clear message when the inherited api is still null, instead of a null reference
    /// inside Get or Call.
    /// </summary>
    private AndroidChannelCBApi Api => api ?? throw new InvalidOperationException("[Channel]The channel is not initialised.");

    /// <summary>
    /// With the prefix "ab", Get&lt;int&gt;("sdk_int") ends as a call to "ab_sdk_int" with an empty
    /// argument array.
    /// </summary>
    private T Get<T>(string apiFunc, params object?[] args) => Api.CallReturnApi<T>(apiFunc, args);

    /// <summary>
    /// args is already an array and is handed on as it is, not nested in another. A single null
    /// string, as from toast(null), still arrives as one null argument.
    /// </summary>
    private void Call(string apiFunc, params object?[] args) => Api.CallVoidApi(apiFunc, args);
}
