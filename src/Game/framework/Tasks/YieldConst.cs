using Engine;

namespace Quenzar;

/// <summary>
/// Wait objects made once and shared by every task; the runner keeps each task's own deadline, so sharing is
/// safe. The float constants are plain numbers: yielding one waits a single frame, however long it is.
/// </summary>
public static class YieldConst
{
    public const object? WaitForNextFrame = null;

    public const float Time10ms = 0.01f;
    public const float Time100ms = 0.1f;
    public const float Time300ms = 0.3f;
    public const float Time500ms = 0.5f;
    public const float Time1s = 1f;
    public const float Time3s = 3f;
    public const float Time5s = 5f;

    public static readonly WaitForFrameEnd WaitForEndOfFrame = WaitForFrameEnd.Instance;

    /// <summary>The engine has no separate physics step; this resumes in the next frame's task step.</summary>
    public static readonly WaitForFixedStep WaitForFixedUpdate = WaitForFixedStep.Instance;

    public static readonly WaitSeconds WaitFor10ms = new(Time10ms);
    public static readonly WaitSeconds WaitFor100ms = new(Time100ms);
    public static readonly WaitSeconds WaitFor300ms = new(Time300ms);
    public static readonly WaitSeconds WaitFor500ms = new(Time500ms);
    public static readonly WaitSeconds WaitFor1s = new(Time1s);
    public static readonly WaitSeconds WaitFor3s = new(Time3s);
    public static readonly WaitSeconds WaitFor5s = new(Time5s);

    public static readonly WaitRealSeconds WaitForRealtime1s = new(Time1s);
}
