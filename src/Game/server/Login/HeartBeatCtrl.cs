using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// After each completed login, sends "C2S_heartbeat" every few seconds; a beat that finds no server
/// heartbeat since the previous one closes the socket and raises the heartbeat time-out, which the login
/// controller takes as a reconnect trigger. A server heartbeat counts from the moment it arrives on the main
/// thread, also while it waits behind other messages for its delivery, which sets the server clock. The timer
/// stops when a connection starts or drops, so a timer of an old connection never closes a new socket.
/// </summary>
public sealed class HeartBeatCtrl : BaseCtrl
{
    private const string DelayEvent = "networkavailable_delay";
    private const double DelayEventMax = 60000d;

    public LoginModel userModel = null!;
    public int heartBeatTime = 6;
    public bool hasServerHeartBeat = true;
    public C2S_heartbeat heartBeatMsg = new();
    public TimerInfo? heartBeatTimer;

    public void SetHeartBeatTime(int heartBeatTime) => this.heartBeatTime = heartBeatTime;

    public void UpdateServerCurrTime(int timestamp) => DateTimeMgr.Instance.SetServerCurrTimestamp(timestamp);

    protected override void OnInit() => userModel = (LoginModel)ModuleMgr.Instance.GetModel("LoginModel")!;

    protected override void OnDispose() => StopHeartBeat();

    protected override void AddListener()
    {
        ctrlDispatcher.AddListener(CtrlMsg.Login_Succeed, OnLoginSucceed);
        ctrlDispatcher.AddListener(CtrlMsg.Login_ReloginSucceed, OnLoginSucceed);
        var app = AppDispatcher.Instance;
        app.AddListener(AppMsg.WebSocketServer_ConnectStart, OnConnectionChanged);
        app.AddListener(AppMsg.WebSocketServer_Disconnect, OnConnectionChanged);
        app.AddListener(AppMsg.WebSocketServer_Exception, OnConnectionChanged);
    }

    protected override void RemoveListener()
    {
        ctrlDispatcher.RemoveListener(CtrlMsg.Login_Succeed, OnLoginSucceed);
        ctrlDispatcher.RemoveListener(CtrlMsg.Login_ReloginSucceed, OnLoginSucceed);
        var app = AppDispatcher.Instance;
        app.RemoveListener(AppMsg.WebSocketServer_ConnectStart, OnConnectionChanged);
        app.RemoveListener(AppMsg.WebSocketServer_Disconnect, OnConnectionChanged);
        app.RemoveListener(AppMsg.WebSocketServer_Exception, OnConnectionChanged);
    }

    protected override void AddServerListener()
    {
        if (WSNetDispatcher.Instance is { } dispatcher)
        {
            dispatcher.AddArrivalListener(OnServerMessageArrived);
            dispatcher.AddListener<S2C_heartbeat>(OnS2C_heartbeat);
        }
    }

    protected override void RemoveServerListener()
    {
        if (WSNetDispatcher.Instance is { } dispatcher)
        {
            dispatcher.RemoveArrivalListener(OnServerMessageArrived);
            dispatcher.RemoveListener<S2C_heartbeat>(OnS2C_heartbeat);
        }
    }

    private void OnLoginSucceed(object? param)
    {
        hasServerHeartBeat = true;
        if (userModel.loginData is { } loginData)
        {
            UpdateServerCurrTime(loginData.now);
        }

        StopHeartBeat();
        heartBeatTimer = TimerUtil.RealTimeTimer?.AddLoopTimer(heartBeatTime, OnHeartBeat);
    }

    private void OnConnectionChanged(object? param) => StopHeartBeat();

    private void OnHeartBeat(TimerInfo timer)
    {
        if (!hasServerHeartBeat)
        {
            LogUtil.LogError("[HeartBeatCtrl]No server heartbeat within " + heartBeatTime + " s: closing the socket");
            StopHeartBeat();
            WSNetMgr.Instance.Close();
            AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_HeatBeatOverTime, null);
            return;
        }

        hasServerHeartBeat = false;
        if (heartBeatMsg.Send())
        {
            ChannelMgr.Instance.StartStatisticTimeEvent(DelayEvent);
        }
    }

    // The answer has arrived: the beat must not close the socket for a message that only waits its turn.
    private void OnServerMessageArrived(BaseS2CJsonProto protoMsg)
    {
        if (protoMsg is S2C_heartbeat && string.IsNullOrEmpty(protoMsg.err))
        {
            hasServerHeartBeat = true;
        }
    }

    private void OnS2C_heartbeat(S2C_heartbeat protoMsg)
    {
        if (!string.IsNullOrEmpty(protoMsg.err))
        {
            return;
        }

        if (protoMsg.data is { } data)
        {
            UpdateServerCurrTime(data.time);
        }

        ChannelMgr.Instance.EndStatisticTimeEvent(DelayEvent, DelayEventMax, false);
    }

    private void StopHeartBeat()
    {
        heartBeatTimer?.Dispose();
        heartBeatTimer = null;
    }
}
