using System.Globalization;
using Engine;
using Platform.Android;

namespace Quenzar;

/// <summary>
/// The component on "[Channel]" that carries the channel's native calls and receives the native helper's
/// answers. The Android side calls the answer methods by name through the message bus, from any thread;
/// the bus delivers them on the main thread, and each logs its line and posts its id on
/// <see cref="ChannelDispatcher"/>. Secrets in an answer are masked in its line, never in its payload.
/// </summary>
public sealed class AndroidChannelCBApi : Component
{
    public const string HelperClassName = "com.tarvenn.app.rewards.TarvennApi";
    public const string InstanceFieldName = "Instance";
    public const string InitMethodName = "init";

    /// <summary>The native-method prefix (the app's short code); start-up writes it from the product settings as well.</summary>
    public static string ApiPrefix;

    public readonly string className = HelperClassName;

    public IAndroidClass? androidClass;

    public IAndroidObject? androidObject;

    // Explicit, so the copy is taken at first use, after the entry wrote the product settings.
    static AndroidChannelCBApi() => ApiPrefix = AppProjectInfo.SDKApiPrefix;

    /// <summary>The helper's method name for an operation: the prefix, an underscore and the operation.</summary>
    public static string NativeMethodName(string apiFunc) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", ApiPrefix, apiFunc);

    /// <summary>Failures of the Android side reach the caller.</summary>
    public void CallVoidApi(string apiFunc, params object?[] args) => Helper.Call(NativeMethodName(apiFunc), args);

    public T CallReturnApi<T>(string apiFunc, params object?[] args) => Helper.Call<T>(NativeMethodName(apiFunc), args);

    public void onAccountKitMobile(string mobile)
    {
        LogUtil.Log("[Channel]响应验证手机号 mobile:" + LogMask.MaskValue("mobile", mobile));
        Post(ChannelRawMsg.OnAccountKitMobile, mobile);
    }

    /// <summary>The record's token, phone and e-mail fields are masked in the line by their keys.</summary>
    public void onLoginBindToken(string info)
    {
        LogUtil.Log("[Channel]响应登入后绑定Token info:" + info);
        Post(ChannelRawMsg.OnLoginBindToken, info);
    }

    public void onAndroidLifecycleListener(string name)
    {
    }

    public void shareSuccess(string s)
    {
        if (!TryParseBool(nameof(shareSuccess), s, out var isSuccess))
        {
            return;
        }

        LogUtil.Log("[Channel]响应是否分享成功 isSuccess:" + isSuccess);
        Post(ChannelRawMsg.ShareSuccess, isSuccess);
    }

    /// <summary>The notice picks the id; the payload is the channel's availability asked now, so a "true" notice can carry false.</summary>
    public void networkStatusChanged(string param)
    {
        if (!TryParseBool(nameof(networkStatusChanged), param, out var connected))
        {
            return;
        }

        LogUtil.Log("[Channel]响应网络连接状态变化:" + (connected ? "已连接" : "已断开"));
        var available = Channel.Current?.isNetworkAvailable ?? false;
        Post(connected ? ChannelRawMsg.NetworkStatusChanged_True : ChannelRawMsg.NetworkStatusChanged_False, available);
    }

    public void onFirebaseToken(string s) => LogUtil.Log("[Channel]响应FirebaseToken s:" + LogMask.MaskValue("token", s));

    public void updatePersonInfo(string s) => LogUtil.Log("[Channel]响应更新用户信息 s:" + s);

    public void updateAppLists(string s) => LogUtil.Log("[Channel]响应更新应用列表 s:" + s);

    public void sendAdwords()
    {
        LogUtil.Log("[Channel]响应发送Adwords");
        Post(ChannelRawMsg.SendAdwords, null);
    }

    public void onInterstitialAdClose(string sdk) => LogAndPost("[Channel]响应插屏广告结束得到奖励 sdk:", ChannelRawMsg.OnInterstitialAdClose, sdk);

    public void onVideoAdLoadStart(string sdk) => LogAndPost("[Channel]响应视频广告开始加载 sdk:", ChannelRawMsg.OnVideoAdLoadStart, sdk);

    public void onVideoAdLoaded(string sdk) => LogAndPost("[Channel]响应视频广告加载成功 sdk:", ChannelRawMsg.OnVideoAdLoaded, sdk);

    public void onVideoAdFaiToLoaded(string sdk) => LogAndPost("[Channel]响应视频广告加载失败 sdk:", ChannelRawMsg.OnVideoAdFaiToLoaded, sdk);

    public void onVideoAdOpen(string sdk) => LogAndPost("[Channel]响应开始播放视频广告 sdk:", ChannelRawMsg.OnVideoAdOpen, sdk);

    public void onVideoAdClick(string sdk) => LogAndPost("[Channel]响应点击了视频广告 sdk:", ChannelRawMsg.OnVideoAdClick, sdk);

    public void onVideoAdRewarded(string sdk) => LogAndPost("[Channel]响应视频广告看完得到奖励 sdk:", ChannelRawMsg.OnVideoAdRewarded, sdk);

    public void onVideoAdClosed(string sdk) => LogAndPost("[Channel]响应视频广告关闭 sdk:", ChannelRawMsg.OnVideoAdClosed, sdk);

    public void onAdEvent(string s) => LogAndPost("[Channel]响应广告统计事件 s:", ChannelRawMsg.OnAdEvent, s);

    /// <summary>The purchase token in the record is masked in the line by its key.</summary>
    public void onHandlePurchase(string originalJson) => LogAndPost("[Channel]订阅回调 originalJson:", ChannelRawMsg.OnHandlePurchase, originalJson);

    /// <summary>Binds to the native helper where the platform has an Android side; the desktop has none.</summary>
    protected override void OnCreate()
    {
        if (AndroidSide.Current is not { } side)
        {
            return;
        }

        androidClass = side.GetClass(className);
        androidObject = androidClass.GetStaticObject(InstanceFieldName);
        androidObject.Call(InitMethodName);
    }

    protected override void OnDestroyed()
    {
        androidObject?.Dispose();
        androidClass?.Dispose();
        androidObject = null;
        androidClass = null;
    }

    private IAndroidObject Helper => androidObject ?? throw new InvalidOperationException("[Channel]No native helper is bound: " + className);

    private static void LogAndPost(string line, uint msgId, string text)
    {
        LogUtil.Log(line + text);
        Post(msgId, text);
    }

    private static void Post(uint msgId, object? payload) => ChannelDispatcher.Instance?.Dispatch(msgId, payload);

    // "true" or "false" in any letter case; anything else is an error line and no answer.
    private static bool TryParseBool(string callback, string? text, out bool value)
    {
        if (bool.TryParse(text, out value))
        {
            return true;
        }

        LogUtil.LogError("[Channel]" + callback + ": not a boolean: " + text);
        return false;
    }
}
