namespace QuenzarPlugin;

/// <summary>The application-info record, filled once by the launcher; the platform channel overwrites <see cref="ChannelType"/>.</summary>
public static class AppInfoConst
{
    public static string? AppName;

    public static ChannelType ChannelType;

    public static string? ChannelName;

    public static bool IsRelease;

    /// <summary>A dotted version such as 1.2.3.</summary>
    public static string? AppVersion;

    public static long BundleVersionCode;
}
