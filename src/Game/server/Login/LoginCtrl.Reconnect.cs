using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>The reconnect triggers, the growing reconnect delay and the login answer's time-out.</summary>
public sealed partial class LoginCtrl
{
    private const int MaxAutoReConnectDelayTime = 60;

    private void OnNetworkStatusChangedTrue(object? param) => ReConnectTrigger();

    // A failed, closed or heartbeat-timed-out connection; each also ends the wait for a login answer.
    private void OnWSNetReConnectLogin(object? param) => ReConnectTrigger();

    private void OnAppPauseFalse(object? param)
    {
        if (!Net.IsConnected && NetConst.IsNetAvailable)
        {
            ReConnectTrigger();
        }
    }

    private void ReConnectTrigger()
    {
        TimerUtil.RealTimeSimpleTimer?.RemoveTimer(loginRespTimeoutAction);
        ResumeAutoReConnect();
        AutoReConnectLogin();
    }

    private void AutoReConnectLogin()
    {
        LogUtil.LogFormat(
            "[LoginCtrl]AutoReConnectLogin IsAppPause:{0} IsConnected:{1} IsNetAvailable:{2} isDelayLogin:{3} isAutoReConnecting:{4}",
            IsAppPause, Net.IsConnected, NetConst.IsNetAvailable, isDelayLogin, isAutoReConnecting);
        AppGlobal.IsLoginSucceed = false;
        if (IsAppPause || Net.IsConnected || !NetConst.IsNetAvailable || isDelayLogin || isAutoReConnecting)
        {
            return;
        }

        isAutoReConnecting = true;
        autoReConnectTimes++;
        if (autoReConnectTimes >= 2)
        {
            autoReConnectDelayTime = Math.Min(autoReConnectDelayTime * 2, MaxAutoReConnectDelayTime);
        }

        TimerUtil.RealTimeSimpleTimer?.AddTimer(autoReConnectDelayTime, autoReConnectTimerAction);
    }

    private void OnAutoReConnectTimer()
    {
        if (Net.IsConnected || isDelayLogin || ConnectLogin() || Net.IsConnected || !NetConst.IsNetAvailable)
        {
            return;
        }

        isAutoReConnecting = false;
        AutoReConnectLogin();
    }

    // Closing is quiet here too; the ladder goes on from its last step, so each refusal waits longer.
    private void FailLogin(S2C_reg_login resp, string reason)
    {
        LogUtil.LogErrorFormat("[LoginCtrl]Login Failed: {0}, {1}", string.IsNullOrEmpty(resp.err) ? "no error text" : resp.err, reason);
        Net.Close();
        AutoReConnectLogin();
    }

    // The socket opened but no answer came: closing it here is quiet (the socket is forgotten first), so
    // the reconnect starts from here.
    private void OnLoginRespTimeout()
    {
        LogUtil.LogErrorFormat("[LoginCtrl]No login answer within {0} s: closing the socket and reconnecting", loginRespTimeout);
        Net.Close();
        ReConnectTrigger();
    }
}
