using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The engine settings of the start-up. The engine log has no per-kind filter (the framework's filter 7
/// lets every kind through, which is what it does anyway), and vertical sync, level-of-detail bias and
/// anti-aliasing have no counterpart in the 2D renderer; the player's frame wait follows the target rate.
/// </summary>
internal static class EngineSettings
{
    public static void Apply()
    {
        EngineLog.Enabled = AppConst.IsEnabledEngineDebugLog;
        AppEnvironment.RunInBackground = AppConst.IsRunInBG;
        AppEnvironment.SleepTimeout = AppConst.SleepTimeoutMode;
        EngineTime.TargetFrameRate = AppConst.FrameRate;
        AppConst.UpdateFrameRate();
    }
}
