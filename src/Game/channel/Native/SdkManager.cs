using System.Globalization;
using Engine;
using Platform.Android;
using Quenzar;

/// <summary>
/// The scripts' direct line to the native SDK of the Android side: each operation makes one call on the
/// activity and returns; the answers come back later as native messages to <see cref="SDKReceiver"/>.
/// Without an Android side the operations do nothing, apart from the few desktop answers noted.
/// </summary>
public static class SdkManager
{
    static SdkManager() => Quenzar.GlobalState.Register(typeof(SdkManager), Quenzar.GlobalStateStage.Statics, ResetVersion);

    private const string AndroidSdkVersion = "1.6.2";
    private const string DesktopSdkVersion = "editor";

    private static string? _sdkVersion;

    public static void ShowLoginView()
    {
    }

    public static void ClickAgreement() => Call("clickAgreement");

    public static void AutoLogin(bool withUI) => Call("tryAutoLogin", withUI);

    public static void FbLogin() => Call("facebookLogin");

    public static void ZolvekLogin() => Call("HarbiskLogin");

    public static void GuestLogin() => Call("guestLogin");

    public static void SyncRoleInfo(string serverID, string serverName, string roleName, int roleLV, string roleId) =>
        Call("SyncRoleInfo", serverID, serverName, roleName, roleLV, roleId);

    public static void showPayCenter(int price, string orderID, string productID)
    {
        if (!AndroidSide.IsPresent)
        {
            return;
        }

        EngineLog.Info("PrintShowPayCenter price = " + price.ToString(CultureInfo.InvariantCulture) + " orderID = " + orderID + " productID = " + productID);
        CurrentActivity.Call("showPayCenter", price, orderID, productID);
    }

    /// <summary>Only the user id reaches the Android side; the device's id is masked in the line.</summary>
    public static void SetUpLogger(string uid, string puid, string cpid, string gameid)
    {
        if (!AndroidSide.IsPresent)
        {
            EngineLog.Info("SetUpLogger On Windows!");
            return;
        }

        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "SetUpLogger 1 {0}:{1}:{2}:{3}", uid, LogMask.MaskValue("deviceId", puid), cpid, gameid));
        CurrentActivity.CallStatic("Velmora_SetUserId", uid);
        EngineLog.Info("SetUpLogger 2");
    }

    public static void ShowUpdateSucceedAlert(string content, string buttonContent)
    {
        if (!AndroidSide.IsPresent)
        {
            EngineLog.Info("Show Alert On Windows!");
            return;
        }

        CurrentActivity.Call("showDialogAndRestart", content, buttonContent);
    }

    /// <summary>Set and logged once: "1.6.2" on Android, "editor" elsewhere.</summary>
    public static string GetSdkVersion()
    {
        if (string.IsNullOrEmpty(_sdkVersion))
        {
            _sdkVersion = AndroidSide.IsPresent ? AndroidSdkVersion : DesktopSdkVersion;
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "get sdk version = {0}", _sdkVersion));
        }

        return _sdkVersion;
    }

    public static void LogoutSDK() => Call("LogoutSDK");

    public static void ShowSDKLogoutView() => Call("ShowLogoutSDKView");

    public static void LogoutCurrent() => Call("LogoutCurrent");

    public static void OpenGM() => Call("openGM");

    public static void FetchFbFriends(bool loggedBefore) => Call("fetchFbFriends", loggedBefore);

    public static void InviteFbFriends(string friendIds, string title, string msg) => Call("inviteFbFriends", friendIds, title, msg);

    public static void RefreshFbToken() => Call("refreshFBToken");

    /// <summary>The answer comes back as a native message.</summary>
    public static void IsFbAva() => Call("checkFbAva");

    public static void BindFb() => Call("bindFacebook");

    /// <summary>The answer comes back as a native message.</summary>
    public static void GetFbIconUrl() => Call("getFbIconUrl");

    /// <summary>The answer comes back as a native message.</summary>
    public static void IsShowSocialActivity() => Call("isShowSocialActivityOpen");

    public static void ShowSocialActivity() => Call("showSocialActivityOpen");

    public static void ShowFBFans() => Call("openFBFans");

    public static void OpenForum() => Call("openForum");

    public static void UploadEvent(string eventName, string key, string json) => Call("uploadEvent", eventName, key, json);

    /// <summary>"" without an Android side.</summary>
    public static string GetPUID() => AndroidSide.IsPresent ? CurrentActivity.Call<string>("GetUniqId") : string.Empty;

    public static void CallCommonFunc(string cmd) => Call("CallCommonFunc", cmd);

    public static void InitSDK() => Call("initSDK");

    /// <summary>Forgets the cached version (a fresh engine in tests).</summary>
    private static void ResetVersion() => _sdkVersion = null;

    private static void Call(string method, params object?[] args)
    {
        if (AndroidSide.IsPresent)
        {
            CurrentActivity.Call(method, args);
        }
    }
}
