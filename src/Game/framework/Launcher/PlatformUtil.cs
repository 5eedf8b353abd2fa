using Engine;

namespace QuenzarPlugin;

/// <summary>The running platform. The desktop player is a platform of its own, "linux"; it is no editor and no phone.</summary>
public static class PlatformUtil
{
    public static bool IsEditor => false;

    public static bool IsMobilePlatform => false;

    public static bool IsStandalone => true;

    public static bool IsAndroid => false;

    public static bool IsiOS => false;

    /// <summary>The platform's folder name in download and bundle paths; never null on a platform this program runs on.</summary>
    public static string PlatformName => AppEnvironment.PlatformName;
}
