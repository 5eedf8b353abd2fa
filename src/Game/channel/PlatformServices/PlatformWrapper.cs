using Engine;
using Lua;

/// <summary>
/// The scripts' platform services: game-services sign-in, achievements, leaderboards, sharing and the
/// social network's page, over the one platform manager that <see cref="Initialize"/> creates.
/// </summary>
public static class PlatformWrapper
{
    public const string ManagerObjectName = "PlatformManager";
    public const string KeptRootName = "AlwaysInMemory";

    public static PlatformManager? PlatformManager;

    static PlatformWrapper() => Quenzar.GlobalState.Register(typeof(PlatformWrapper), Quenzar.GlobalStateStage.QuitFlags, static () => PlatformManager = null);

    /// <summary>
    /// Creates "PlatformManager" under "AlwaysInMemory", or kept across scene loads when there is none. A
    /// device gets the Android manager; the desktop the base one, which needs no Android side.
    /// </summary>
    public static void Initialize()
    {
        var holder = new SceneObject(ManagerObjectName);
        if (SceneObject.Find(KeptRootName) is { } kept)
        {
            holder.Transform.SetParent(kept.Transform);
        }
        else
        {
            SceneObject.KeepAcrossSceneLoads(holder);
        }

        PlatformManager = Platform.Android.AndroidSide.IsPresent ? holder.AddComponent<AndroidPlatformManager>() : holder.AddComponent<PlatformManager>();
    }

    /// <summary>The callback gets the success flag and the error text once, and is released then.</summary>
    public static void Login(LuaFunction callback) =>
        Manager?.Login((success, error) => CallOnce(callback, nameof(Login), success, error));

    public static string GetPlayerID() => Manager?.PlayerID ?? string.Empty;

    public static bool IsLoggedIn() => Manager?.IsLoggedIn() ?? false;

    public static void ScheduleIOSLocalNotification(string title, string message, int delaySeconds)
    {
    }

    public static void CancelAllIOSNotification()
    {
    }

    public static bool IsAchievementReady() => IsLoggedIn();

    public static void ShowAchievementUI() => Manager?.ShowAchievementUI();

    public static void SetAchievementProgress(string id, double progress) => Manager?.SetAchievementProgress(id, progress);

    public static bool IsLeaderboardReady() => IsLoggedIn();

    public static void ShowLeaderboardUI() => Manager?.ShowLeaderboardUI();

    public static void SetLeaderboardScore(string id, long score) => Manager?.SetLeaderboardScore(id, score);

    public static bool RequestAppStoreReview() => false;

    /// <summary>The manager shares nothing, so the callback is not called.</summary>
    public static void ShareUrl(string text, string url, LuaFunction callback) =>
        Manager?.ShareUrl(text, url, activityType => CallOnce(callback, nameof(ShareUrl), activityType));

    public static bool iOSQueryUrlScheme(string url) => false;

    public static void AndroidOpenFacebookPage(string pageId, string pageUrl)
    {
        if (PlatformManager is AndroidPlatformManager android)
        {
            android.OpenFacebookPage(pageId, pageUrl);
        }
    }

    // Before Initialize the scripts' calls find no manager: an error line, and the empty answers.
    private static PlatformManager? Manager
    {
        get
        {
            if (PlatformManager == null)
            {
                EngineLog.Error("PlatformWrapper: no platform manager; Initialize has not run");
                return null;
            }

            return PlatformManager;
        }
    }

    private static void CallOnce(LuaFunction callback, string what, params object?[] args)
    {
        ScriptCall.Labelled("PlatformWrapper " + what, callback, args);
        callback.Release();
    }
}
