/*
 * Drives one login attempt as a chain of callbacks on the game socket. ConnectLogin hands
 * SendLoginReq to the socket, which runs it on opening, and OnLoginResp then sorts the answer into
 * a server-ordered wait, an update stop, a failure or LoginProcess. LoginProcess fills the models,
 * saves the player id, informs the platform channel and applies the settings, while LoginSucceed
 * marks the session as logged in. The delay, relogin and reconnect flags are shared with the
 * reconnect code, which reads them before it schedules another attempt. OnInit must have run
 * before a request is sent, because it binds the timer actions and fetches the models.
 */
using Engine;
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Logs the player in to the game server and keeps the session across network loss: opens the socket,
/// sends "C2S_reg_login" when it opens, processes "S2C_reg_login" and reconnects when the connection drops.
/// The configuration caches and the settings download are in the other parts of this class.
/// </summary>
public sealed partial class LoginCtrl : BaseCtrl
{
    /// <summary>
    /// Names the stored player id in the preferences; with another value, ids already saved on
    /// devices would no longer be found.
    /// </summary>
    public const string LocalUidKey = "LoginCtrl_localUid";
    /// <summary>
    /// Compared with the answer's err by exact, case-sensitive equality, as is MustUpdate, so the
    /// text has to match what the server sends.
    /// </summary>
    public const string ReloginMustDelay = "RELOGIN MUST DELAY";
    public const string MustUpdate = "MUST UPDATE";

    /// <summary>The timed login events report any time above 0.</summary>
    public const double NoLimitMilliseconds = uint.MaxValue;

    /// <summary>
    /// Used as the key both when the timing starts in ConnectLogin and when it ends in
    /// SendLoginReq; the two calls must keep sharing it.
    /// </summary>
    private const string ConnectDelayEvent = "networkavailable_connect_delay";
    private const string ConnectErrorEvent = "networkavailable_connect_error";

    public static LoginCtrl? Instance { get; private set; }

    public LoginModel loginModel = null!;
    public InfoModel infoModel = null!;
    /// <summary>
    /// True while a reconnect step is pending. AutoReConnectLogin schedules nothing while it is
    /// set, so ReConnectTrigger clears it first through ResumeAutoReConnect.
    /// </summary>
    public bool isAutoReConnecting;
    public int autoReConnectTimes;
    /// <summary>
    /// Seconds until the next reconnect step. It doubles from the second step on and stops at the
    /// maximum: 1, 2, 4, 8, 16, 32, 60.
    /// </summary>
    public int autoReConnectDelayTime = 1;
    public bool isReLogin;
    /// <summary>
    /// Set while the server's ordered wait runs; both the reconnect scheduling and its timer do
    /// nothing until OnMustDelayEnd clears it.
    /// </summary>
    public bool isDelayLogin;
    /// <summary>
    /// Counts completed logins, not attempts, because only LoginSucceed raises it.
    /// </summary>
    public int loginTimes;
    public bool isWss;

    /// <summary>Seconds a sent login request waits for its answer before the socket is closed and a reconnect starts.</summary>
    public float loginRespTimeout = 10f;

    // Bound once, so that a timer added again moves its due time and a listener is removed by the same instance.
    private Action autoReConnectTimerAction = null!;
    private Action loginRespTimeoutAction = null!;
    private Action mustDelayEndAction = null!;

    private static WSNetMgr Net => WSNetMgr.Instance;

    /// <summary>
    /// Without a current application the answer is "not paused", so reconnecting is not held back.
    /// </summary>
    private static bool IsAppPause => App.currApplication?.IsAppPause ?? false;

    /// <summary>Starts a connection whose opening sends the login request.</summary>
    public bool ConnectLogin()
    {
        LogUtil.Log("[LoginCtrl]ConnectLogin");
        AppGlobal.IsLoginSucceed = false;
        var started = Net.Connect(SendLoginReq);
        // The no-network message goes out only when nothing started, no network is available and
        // no socket is connected. A refused start with a network present still begins the timing.
        if (started || NetConst.IsNetAvailable || Net.IsConnected)
        {
            ChannelMgr.Instance.StartStatisticTimeEvent(ConnectDelayEvent);
        }
        else
        {
            AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_ConnectNoNetwork, null);
        }

        // OnAutoReConnectTimer stops on true and leaves the rest to the socket's events; on false,
        // with a network but no connection, it takes the next step of the ladder.
        return started;
    }

    /// <summary>
    /// Puts the ladder back to its first step, so the next AutoReConnectLogin waits 1 second. A
    /// timer already pending is not removed here; adding the same action again moves its due time.
    /// </summary>
    public void ResumeAutoReConnect()
    {
        isAutoReConnecting = false;
        autoReConnectTimes = 0;
        autoReConnectDelayTime = 1;
    }

    /// <summary>The socket opened: builds and sends the login request, and starts waiting for its answer.</summary>
    public void SendLoginReq()
    {
        // The ladder's count is kept until a login completes, so a server answering busy is asked less often.
        isAutoReConnecting = false;
        // Ends the timing begun in ConnectLogin, so the reported value spans the connect up to the
        // socket's opening.
        ChannelMgr.Instance.EndStatisticTimeEvent(ConnectDelayEvent, NoLimitMilliseconds, true);
        CheckApkInstall();
        CreateDirectory();
        Net.state = WSNetState.Logining;
        var request = new C2S_reg_login { data = new C2S_reg_login_data() };
        // Decided from completed logins: with loginTimes 0 even a repeated attempt counts as a
        // first login, and from 1 on each request is a relogin. CheckApkUpdate and LoginSucceed
        // read the flag later, so it must hold until the answer is handled.
        isReLogin = loginTimes > 0;
        request.data.relogin = isReLogin;
        InitLoginReq(request.data);
        CheckLocalOperationConfig(request.data);
        Net.ImmediateSend(request);
        // Started after the send, so the wait covers the answer alone. OnLoginResp,
        // ReConnectTrigger and OnDispose each remove this timer.
        TimerUtil.RealTimeSimpleTimer?.AddTimer(loginRespTimeout, loginRespTimeoutAction);
    }

    /// <summary>
    /// The order of the checks matters: missing data is refused first because the later branches
    /// read it, and the two special error texts are taken before the general one, which is only
    /// logged.
    /// </summary>
    public void OnLoginResp(S2C_reg_login resp)
    {
        // Comes first so that no branch below, however long it takes to finish the login, can be
        // cut off by the answer's time-out.
        TimerUtil.RealTimeSimpleTimer?.RemoveTimer(loginRespTimeoutAction);
        if (resp.data is not { } data)
        {
            FailLogin(resp, "the answer carries no data");
            return;
        }

        if (resp.err == ReloginMustDelay)
        {
            MustDelayLogin(data);
            return;
        }

        if (resp.err == MustUpdate)
        {
            CheckApkUpdate(resp, data);
            return;
        }

        // Any other error text does not reject the answer by itself; with data present the login
        // goes on.
        if (!string.IsNullOrEmpty(resp.err))
        {
            LogUtil.LogErrorFormat("[LoginCtrl]Login answer error: {0}", resp.err);
        }

        // True means CheckApkUpdate has already dealt with the answer, in one case by calling
        // LoginProcess itself, so calling it here as well would process the answer twice.
        if (!CheckApkUpdate(resp, data))
        {
            LoginProcess(resp, data);
        }
    }

    /// <summary>
    /// Undoes SetLocalUid's steps in reverse, Base64 first and then AES. Returns null when no entry
    /// exists or it cannot be read, and the request then goes out without a uid.
    /// </summary>
    public string? GetLocalUid()
    {
        string? uid = null;
        if (PrefsUtil.HasKey(LocalUidKey))
        {
            try
            {
                uid = AESEncryptUtil.Decrypt(Base64EncodeUtil.Base64DecodeBytes(PrefsUtil.ReadString(LocalUidKey)));
            }
            catch (Exception exception) when (exception is FormatException or System.Security.Cryptography.CryptographicException)
            {
                // A damaged entry reads as no player; the server then issues a new one.
                LogUtil.LogErrorFormat("[LoginCtrl]GetLocalUid: unreadable entry: {0}", exception.Message);
            }
        }

        LogUtil.LogFormat("[LoginCtrl]GetLocalUid:{0}", LogMask.MaskValue(LocalUidKey, uid));
        return uid;
    }

    public void SetLocalUid(string? uid)
    {
        // The entry is written once: after the first uid is stored, later logins leave it
        // untouched, and a null uid never creates an entry.
        if (PrefsUtil.HasKey(LocalUidKey) || uid is null)
        {
            return;
        }

        PrefsUtil.WriteString(LocalUidKey, Base64EncodeUtil.Base64EncodeString(AESEncryptUtil.Encrypt(uid)));
        LogUtil.LogFormat("[LoginCtrl]SetLocalUid:{0}", LogMask.MaskValue(LocalUidKey, uid));
    }

    protected override void OnInit()
    {
        autoReConnectTimerAction = OnAutoReConnectTimer;
        loginRespTimeoutAction = OnLoginRespTimeout;
        mustDelayEndAction = OnMustDelayEnd;
        // Both models must be obtainable from ModuleMgr at this point, since LoginProcess writes
        // into them without a null check.
        loginModel = (LoginModel)ModuleMgr.Instance.GetModel("LoginModel")!;
        infoModel = (InfoModel)ModuleMgr.Instance.GetModel(InfoModel.ModelName)!;
        Instance = this;
    }

    protected override void OnDispose()
    {
        // A timer left running would call back into a disposed controller and could open a new
        // connection.
        TimerUtil.RealTimeSimpleTimer?.RemoveTimer(autoReConnectTimerAction);
        TimerUtil.RealTimeSimpleTimer?.RemoveTimer(loginRespTimeoutAction);
        TimerUtil.RealTimeSimpleTimer?.RemoveTimer(mustDelayEndAction);
        // Clears the shared reference only if it still points here, so disposing an older
        // controller does not hide a newer one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Failure, disconnect and heartbeat time-out share one handler; the exception message has its
    /// own because it also sends a statistic. RemoveListener must mirror every registration made
    /// here.
    /// </summary>
    protected override void AddListener()
    {
        ChannelDispatcher.Instance?.AddPriorityListener(ChannelRawMsg.NetworkStatusChanged_True, OnNetworkStatusChangedTrue);
        var app = AppDispatcher.Instance;
        app.AddPriorityListener(AppMsg.WebSocketServer_ConnectFailed, OnWSNetReConnectLogin);
        app.AddPriorityListener(AppMsg.WebSocketServer_Disconnect, OnWSNetReConnectLogin);
        app.AddPriorityListener(AppMsg.WebSocketServer_HeatBeatOverTime, OnWSNetReConnectLogin);
        app.AddPriorityListener(AppMsg.WebSocketServer_Exception, OnConnectWebSocketException);
        MainThreadDispatcher.Instance?.AddPriorityListener(MainThreadMsg.App_Pause_False, OnAppPauseFalse);
    }

    protected override void RemoveListener()
    {
        ChannelDispatcher.Instance?.RemovePriorityListener(ChannelRawMsg.NetworkStatusChanged_True, OnNetworkStatusChangedTrue);
        var app = AppDispatcher.Instance;
        app.RemovePriorityListener(AppMsg.WebSocketServer_ConnectFailed, OnWSNetReConnectLogin);
        app.RemovePriorityListener(AppMsg.WebSocketServer_Disconnect, OnWSNetReConnectLogin);
        app.RemovePriorityListener(AppMsg.WebSocketServer_HeatBeatOverTime, OnWSNetReConnectLogin);
        app.RemovePriorityListener(AppMsg.WebSocketServer_Exception, OnConnectWebSocketException);
        MainThreadDispatcher.Instance?.RemovePriorityListener(MainThreadMsg.App_Pause_False, OnAppPauseFalse);
    }

    protected override void AddServerListener() => WSNetDispatcher.Instance?.AddListener<S2C_reg_login>(OnLoginResp, ListenerOrder.Priority);

    protected override void RemoveServerListener() => WSNetDispatcher.Instance?.RemoveListener<S2C_reg_login>(OnLoginResp, ListenerOrder.Priority);

    private void InitLoginReq(C2S_reg_login_data request)
    {
        // The platform channel has to exist before the socket opens; otherwise this throws out of
        // SendLoginReq before anything is sent.
        var channel = Channel.Current ?? throw new InvalidOperationException("The platform channel is not initialised");
        request.server_tag = AppHelper.GetServerTag();
        request.ver_code = channel.ver_code;
        request.pg = channel.pg;
        request.d = channel.debug;
        request.info = new Info
        {
            lang = channel.lang,
            ver = channel.ver,
            dev_fac = channel.dev_fac,
            channel = channel.channel,
            ver_code = channel.ver_code,
            sdk_int = channel.sdk_int,
            pg = request.pg,
            resolution = ScreenInfo.Width + "x" + ScreenInfo.Height,
            dev_model = channel.dev_model,
            network = channel.network,
            root = channel.isRoot ? 1 : 0,
            tz = DateTimeMgr.Instance.GetCurrTimeZone(),
            imsi = channel.imsi,
            os_ver = channel.os_ver,
        };
        // Starts as an empty list, so a device with neither setting sends no entries rather than
        // null; with both it sends "Proxy" and then "VPN".
        request.network_config = new List<string>();
        if (channel.isProxy)
        {
            request.network_config.Add("Proxy");
        }

        if (channel.isVPN)
        {
            request.network_config.Add("VPN");
        }

        request.crypt_info = new CryptInfo
        {
            uid = GetLocalUid(),
            umid = channel.umid,
            aid = channel.aid,
            idfa = channel.idfa,
            hash = channel.hash,
            crack_conf = isCrackOperationConfig,
        };
        request.extra_fields = ["invite_wakeup", "invite"];
        request.game_settings = true;
        // Fixed at request time and read again in LoginProcess, so the answer's settings are
        // handled in the same way as they were asked for.
        isWss = WSNetMgr.IsWssUrl(NetConst.WebSocketUrl);
        if (isWss)
        {
            request.game_settings_info = new GameSettingsReqInfo();
            CheckLocalWssGameConfig(request.game_settings_info);
            request.game_settings_info.zip = true;
        }
    }

    private void MustDelayLogin(S2C_reg_login_data data)
    {
        LogUtil.Log("[LoginCtrl]Login Must Delay: " + data.must_delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Set before the wait begins, so a connection lost during it does not start the reconnect
        // ladder alongside.
        isDelayLogin = true;
        Net.state = WSNetState.LoginFailed_MustDelay;
        // Rounded up so that the retry never comes before the server's time: 2.1 becomes 3, while
        // 3 stays 3.
        var seconds = (int)Math.Ceiling(data.must_delay);
        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Login_ReloginWaitDelay, seconds);
        TimerUtil.RealTimeSimpleTimer?.AddTimer(seconds, mustDelayEndAction);
    }

    private void OnMustDelayEnd()
    {
        // Cleared before connecting, because a failure of this new attempt could not schedule a
        // reconnect while the flag is set.
        isDelayLogin = false;
        ConnectLogin();
        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Login_ReloginWaitDelayEnd, null);
    }

    /// <summary>True when an update request ends the answer's handling here.</summary>
    private bool CheckApkUpdate(S2C_reg_login resp, S2C_reg_login_data data)
    {
        // No update offered: false tells OnLoginResp to carry on with the login.
        if (data.update is not { } update)
        {
            return false;
        }

        // A mandatory update ends here without LoginProcess, so the models keep their earlier
        // content.
        if (update.must)
        {
            Net.state = WSNetState.MustUpdate;
            AppHelper.ShowMustUpdateUI(update);
            return true;
        }

        // An optional update is passed over on a relogin, so a player already in the game is not
        // interrupted; the caller then processes the login.
        if (isReLogin)
        {
            return false;
        }

        Net.state = WSNetState.NeedUpdate;
        LoginProcess(resp, data);
        return true;
    }

    private void LoginProcess(S2C_reg_login resp, S2C_reg_login_data data)
    {
        // Checked before anything is stored, so a refused answer leaves the previous login data in
        // place.
        if (data.preferences is null)
        {
            FailLogin(resp, "the answer carries no player record");
            return;
        }

        loginModel.launchAppTime = (int)DateTimeMgr.Instance.GetCurrTimestamp();
        loginModel.loginData = data;
        // Both counts must be 1: a second login on the first day (days 1, count 2) is no longer a
        // new user.
        loginModel.isNewUser = data.login_days == 1 && data.login_cnt == 1;
        infoModel.infoData.basic = data.basic;
        infoModel.infoData.personal = data.personal;
        InfoCtrl.Instance?.UpdateInfo(resp);
        App.UserInfo = new UserInfo { userId = data.uid };
        SetLocalUid(data.uid);
        SetOperationConfig(data);
        TellChannel(data);
        if (isWss)
        {
            SetWssGameConfig(data);
        }
        else
        {
            SetGameConfig(data);
        }
    }

    private static void TellChannel(S2C_reg_login_data data)
    {
        var channel = Channel.Current;
        if (channel is null)
        {
            return;
        }

        channel.sendUID(data.uid ?? string.Empty);
        channel.onProfileSignIn(data.invite_code ?? string.Empty);
        var client = data.conf?.client;
        if (client?.ad_limit is { } adLimit)
        {
            channel.setAdLimitConfig(SerializeUtil.ToJson(adLimit));
        }

        // An interval of 0 is not passed on, which leaves the channel's own setting unchanged.
        if (client is not null && client.interstitial_time_interval != 0)
        {
            channel.setIntstitlAdInterval(client.interstitial_time_interval);
        }

        if (data.conf?.ads is { } ads)
        {
            channel.setAdConfig(SerializeUtil.ToJson(ads));
        }

        ChannelMgr.Instance.SendAdwords(null);
    }

    private void LoginSucceed()
    {
        LogUtil.Log("[LoginCtrl]LoginSucceed");
        Net.state = WSNetState.LoginSuccess;
        AppGlobal.IsLoginSucceed = true;
        // The ladder's count survives SendLoginReq and is reset here, once the login has
        // completed.
        ResumeAutoReConnect();
        loginTimes++;
        // Tests the flag set with the request, not loginTimes, which is already raised: the first
        // login has loginTimes 1 and sends Login_Succeed, the second sends Login_ReloginSucceed
        // with 2.
        if (isReLogin)
        {
            CtrlDispatcher.Instance.Dispatch(CtrlMsg.Login_ReloginSucceed, loginTimes);
        }
        else
        {
            CtrlDispatcher.Instance.Dispatch(CtrlMsg.Login_Succeed, null);
        }

        ChannelMgr.Instance.SendFBEvent(FBStatisticConst.EVENT_NAME_ACTIVATED_APP);
    }

    private void OnConnectWebSocketException(object? param)
    {
        ChannelMgr.Instance.SendStatisticEventWithParam(ConnectErrorEvent, Channel.Current?.network ?? string.Empty);
        ReConnectTrigger();
    }
}
