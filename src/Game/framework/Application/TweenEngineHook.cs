namespace Quenzar;

/// <summary>
/// Where a tween engine plugs into the start-up and the restart: the start-up initialises it with its own
/// defaults, a restart kills its running tweens without completing them, and its root object survives the
/// restart. All stay unset until a tween engine exists.
/// </summary>
public static class TweenEngineHook
{
    /// <summary>Initialises the tween engine with its own defaults; the start-up calls it at every enable.</summary>
    public static Action? Init { get; set; }

    /// <summary>Kills every running tween without completing it.</summary>
    public static Action? KillAll { get; set; }

    /// <summary>The name of the tween engine's root scene object.</summary>
    public static string? RootName { get; set; }
}
