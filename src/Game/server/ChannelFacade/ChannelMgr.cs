using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The application's facade over the platform channel: rewarded videos and interstitials with their
/// callbacks, share texts, the push schedule on the game server, statistics events (timed ones included),
/// the social network's app events, toasts, and the hand-over of channel answers to the game server. The
/// channel's answers may come at once or later, in any order.
/// </summary>
public sealed partial class ChannelMgr : BaseMgr<ChannelMgr>
{
    public Action<bool>? interstitialAdCallBack;

    private readonly Dictionary<string, double> timeEventStatisticDict = new(StringComparer.Ordinal);

    private static BaseChannel? Current => Channel.Current;

    // Looked up each time: a restart registers a new login model.
    private static LoginModel? Login => ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;

    private static bool IsNewUser => Login?.isNewUser == true;

    private static S2C_reg_login_data? LoginData => Login?.loginData;

    public override void Init()
    {
        base.Init();
        SetListeners(true);
    }

    public override void StartUp()
    {
        base.StartUp();
        CreateVideoAdCheckTimer();
    }

    public override void Dispose()
    {
        base.Dispose();
        SetListeners(false);
        DisposeVideoAdCheckTimer();
    }

    public void SendStatisticEvent(string eventKey) => Current?.onEvent(eventKey);

    public void SendStatisticEventWithParam(string eventKey, string param) => Current?.onEventParam(eventKey, param);

    public void SendStatisticEventWithTime(string eventKey, int time, bool isLog) => Current?.onEventValue(eventKey, time, isLog);

    /// <summary>Starts (or restarts) the timer of the event, on the device clock in milliseconds.</summary>
    public void StartStatisticTimeEvent(string eventKey) => timeEventStatisticDict[eventKey] = NowMilliseconds();

    /// <summary>Sends the elapsed milliseconds when they are above 0 and at most the maximum; the timer ends either way.</summary>
    public void EndStatisticTimeEvent(string eventKey, double maxMillSecond, bool isLog)
    {
        if (!timeEventStatisticDict.Remove(eventKey, out var start))
        {
            return;
        }

        var elapsed = NowMilliseconds() - start;
        if (elapsed > 0 && elapsed <= maxMillSecond)
        {
            SendStatisticEventWithTime(eventKey, (int)elapsed, isLog);
        }
    }

    public void DeleteStatisticTimeEvent(string eventKey) => timeEventStatisticDict.Remove(eventKey);

    public void SendFBEvent(string key) => Current?.onFBEvent(key);

    public void SendFBEvent(string key, double value) => Current?.onFBEvent(key, value);

    public void SendFBEvent(string key, string value) => Current?.onFBEvent(key, value);

    public void SendFBEvent(string key, Dictionary<string, object> parameters) => SendFBEvent(key, SerializeUtil.ToJson(parameters));

    public void SendFBEvent(string key, double valueToSum, string parametersJson) => Current?.onFBEvent(key, valueToSum, parametersJson);

    public void SendFBEvent(string key, double valueToSum, Dictionary<string, object> parameters) =>
        SendFBEvent(key, valueToSum, SerializeUtil.ToJson(parameters));

    /// <summary>Reports the install referrer once the server has it; the channel forgets it only then.</summary>
    public void SendAdwords(object? param)
    {
        var referrer = Current?.getAdWords();
        if (string.IsNullOrEmpty(referrer))
        {
            return;
        }

        if (WSNetMgr.Instance.ImmediateSend(new C2S_adwords { data = new C2S_adwords_data { referrer = referrer } }))
        {
            Current?.clearAdWords();
        }

        LogUtil.Log("[ChannelMgr]SendAdwords adwords:" + referrer);
    }

    // The same listener set is added at Init and removed at Dispose.
    private void SetListeners(bool add)
    {
        if (ChannelDispatcher.Instance is { } channel)
        {
            Action<uint, Action<object?>> channelOp = add ? channel.AddListener : channel.RemoveListener;
            channelOp(ChannelRawMsg.OnLoginBindToken, OnLoginBindToken);
            channelOp(ChannelRawMsg.SendAdwords, SendAdwords);
            channelOp(ChannelRawMsg.OnInterstitialAdClose, OnInterstitialAdClose);
            channelOp(ChannelRawMsg.OnVideoAdLoadStart, Ignore);
            channelOp(ChannelRawMsg.OnVideoAdLoaded, Ignore);
            channelOp(ChannelRawMsg.OnVideoAdFaiToLoaded, OnVideoAdFaiToLoaded);
            channelOp(ChannelRawMsg.OnVideoAdOpen, HideWaitUI);
            channelOp(ChannelRawMsg.OnVideoAdClick, Ignore);
            channelOp(ChannelRawMsg.OnVideoAdRewarded, OnVideoAdRewarded);
            channelOp(ChannelRawMsg.OnVideoAdClosed, OnVideoAdClosed);
            channelOp(ChannelRawMsg.OnAdEvent, OnAdEvent);
        }

        var app = AppDispatcher.Instance;
        Action<uint, AppDispatcher.OnEvent> appOp = add ? app.AddListener : app.RemoveListener;
        appOp(AppMsg.UI_ShowPlatformTipsUI, OnShowPlatformTipsUI);
        if (WSNetDispatcher.Instance is { } net)
        {
            if (add)
            {
                net.AddListener<S2C_push>(OnS2CPush);
            }
            else
            {
                net.RemoveListener<S2C_push>(OnS2CPush);
            }
        }
    }

    private static void Ignore(object? param)
    {
    }

    private static void HideWaitUI(object? param) => App.HideWaitUI();

    private static string Text(IFormattable value) => value.ToString(null, System.Globalization.CultureInfo.InvariantCulture);

    private static double NowMilliseconds() => DateTimeMgr.Instance.GetTimeStampInMilliSecond(DateTimeMgr.Instance.GetCurrDateTime());

    // The native side's text is outside input: one that does not read as the record is reported and goes no
    // further. The parser's message may quote a field's value (a token), so only its kind is logged.
    private static T? ReadAnswer<T>(object? param, string what)
        where T : class
    {
        try
        {
            var record = param is string json ? SerializeUtil.ToObject<T>(json) : null;
            if (record is null)
            {
                LogUtil.LogError("[ChannelMgr]" + what + " dropped an answer without a record");
            }

            return record;
        }
        catch (Newtonsoft.Json.JsonException exception)
        {
            LogUtil.LogError("[ChannelMgr]" + what + " dropped an unreadable answer (" + exception.GetType().Name + ")");
            return null;
        }
    }

    private void OnLoginBindToken(object? param)
    {
        if (ReadAnswer<FirebaseUserInfo>(param, nameof(OnLoginBindToken)) is { } user)
        {
            ChannelDispatcher.Instance?.Dispatch(ChannelMsg.OnLoginBindToken, user);
        }
    }

    private void OnAdEvent(object? param)
    {
        if (ReadAnswer<C2S_ad_event_data>(param, nameof(OnAdEvent)) is not { } data)
        {
            return;
        }

        new C2S_ad_event { data = data }.Send();
        LogUtil.Log("[ChannelMgr]OnAdEvent");
    }

    private void OnShowPlatformTipsUI(object? param) => Current?.toast(param as string ?? string.Empty);

    private void OnS2CPush(S2C_push protoMsg) => LogUtil.Log("[ChannelMgr]响应推送回调 msg: " + protoMsg);
}
