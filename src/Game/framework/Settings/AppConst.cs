using Engine;
using QuenzarPlugin;

namespace Quenzar;

/// <summary>The framework's process-wide build switches, frame rates, versions and modes.</summary>
public static class AppConst
{
    public const string FrameVersion = "3.0.0";
    public const string CommonModuleVersion = "3.0.0";
    public const bool IsResourcesMode_Default = true;
    public const bool IsSyncLoadMode_Default = false;
    public const bool IsDevelopmentBuild = false;
    public const bool IsShowNetDebugLog = false;
    public const bool IsShowNetProtoDebugLog = true;

    /// <summary>7: no log kind is filtered out.</summary>
    public const int EnabledFilterLogType = 7;
    public const bool IsRunInBG = true;

    /// <summary>-1: the screen never sleeps.</summary>
    public const int SleepTimeoutMode = -1;
    public const int AntiAliasing = 0;
    public const int FrameRate = 30;
    public const int HighFrameRate = 60;
    public const float HDViewScale = 0.85f;
    public const float PixelsPerUnit = 100.0f;
    public const string ABExtName = ".bytes";

    public static string PackageName;
    public static bool IsDebugVersion;
    public static string PackageVersion;
    public static string? ConfigInternalVersion;
    public static string? ConfigServerVersion;
    public static bool IsDevelopMode;
    public static bool IsDebugMode;
    public static bool IsHotUpdateMode;
    public static bool IsEnabledEngineDebugLog;
    public static float FrameRateTimestep;
    public static bool HasAssetPackage;
    public static bool IsReleaseApp;
    public static ChannelType ChannelType = ChannelType.LocalDebug;
    public static List<string>? AppVersions;
    public static List<string> LocalAssetVersions;
    public static List<string> ServerAssetVersions;

    // Explicit so the copy of the package name happens at first use, after the entry wrote AppProjectInfo.
    static AppConst()
    {
        PackageName = AppProjectInfo.PackageName;
        IsDebugVersion = true;
        PackageVersion = AppEnvironment.Version;
        IsDevelopMode = true;
        IsDebugMode = true;
        IsHotUpdateMode = false;
        IsEnabledEngineDebugLog = true;
        HasAssetPackage = true;
        LocalAssetVersions = ["0", "0", "0"];
        ServerAssetVersions = LocalAssetVersions;
    }

    /// <summary>Develop and debug modes on, hot update off, in every build.</summary>
    public static void Init()
    {
        IsDevelopMode = true;
        IsHotUpdateMode = false;
        IsDebugMode = true;
    }

    /// <summary>
    /// Copies the version facts once the managers have started. The version manager copies them from the
    /// application-info record at its Init; until it lands they come from that record directly.
    /// </summary>
    public static void AfterInit()
    {
        IsReleaseApp = AppInfoConst.IsRelease;
        ChannelType = AppInfoConst.ChannelType;
        AppVersions = AppInfoConst.AppVersion?.Split('.').ToList();
    }

    /// <summary>
    /// Keeps the frame step in line with the engine's target frame rate; called after every change of it.
    /// An unlimited (non-positive) target counts as <see cref="FrameRate"/>, so the step stays a real duration.
    /// </summary>
    public static void UpdateFrameRate()
    {
        var target = EngineTime.TargetFrameRate > 0 ? EngineTime.TargetFrameRate : FrameRate;
        FrameRateTimestep = 1f / target;
    }
}
