using Quenzar;

namespace ProjectApp;

/// <summary>The save periods of <see cref="PreferencesMgr"/>, read once when it starts.</summary>
public static class PreferencesConst
{
    /// <summary>Seconds between the batched saves.</summary>
    public static float AutoDelaySaveTimeInterval = 5f;

    /// <summary>One frame step at first use, which is after the start-up has set the frame rate.</summary>
    public static float SaveTimeInterval = AppConst.FrameRateTimestep;
}
