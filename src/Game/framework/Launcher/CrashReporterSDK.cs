namespace QuenzarPlugin;

/// <summary>
/// Start-up wrapper of the crash reporter. The desktop has no reporter service: this stand-in checks the ids as
/// a phone build does and records the set-up it would have made, so the start path is exercised and testable.
/// </summary>
public static class CrashReporterSDK
{
    public const int SceneTag = 3450;

    static CrashReporterSDK() => Quenzar.GlobalState.Register(typeof(CrashReporterSDK), Quenzar.GlobalStateStage.Statics, Forget);

    public static string? AppIDForAndroid;
    public static string? AppIDForiOS;
    public static string? ChannelName;
    public static string? AppVersion;
    public static string? User;

    /// <summary>The set-up of the last start; none while the reporter has not started.</summary>
    public static CrashReporterSetup? Started { get; private set; }

    public static void SetInfo(string? channelName, string? appVersion, string? user)
    {
        ChannelName = channelName;
        AppVersion = appVersion;
        User = user;
    }

    /// <summary>
    /// Starts the reporter with the id of the running platform; the desktop takes the Android id, as its channel
    /// stands in for the Android one. A missing id, or a placeholder containing "No", leaves it off.
    /// </summary>
    public static void Init(string? appIdForAndroid, string? appIdForiOS)
    {
        var appId = PlatformUtil.IsiOS ? appIdForiOS : appIdForAndroid;
        if (string.IsNullOrEmpty(appId) || appId.Contains("No", StringComparison.Ordinal))
        {
            return;
        }

        AppIDForAndroid = appIdForAndroid;
        AppIDForiOS = appIdForiOS;
        Started = new CrashReporterSetup(AppIDForAndroid!, ChannelName, AppVersion, User, SceneTag);
        LogUtil.Log("[CrashReporterSDK]Started AppID:" + AppIDForAndroid);
    }

    private static void Forget()
    {
        Started = null;
        AppIDForAndroid = AppIDForiOS = ChannelName = AppVersion = User = null;
    }
}

/// <summary>What the reporter was started with: debug mode off, reports from the error level, no quit after a crash.</summary>
public sealed record CrashReporterSetup(string AppId, string? ChannelName, string? AppVersion, string? User, int SceneTag);
