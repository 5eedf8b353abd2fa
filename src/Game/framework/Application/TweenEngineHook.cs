namespace Quenzar;

/// <summary>
/// Where a tween engine plugs into the restart: it kills its running tweens without completing them, and
/// its root object survives the restart. Both stay unset until a tween engine exists.
/// </summary>
public static class TweenEngineHook
{
    /// <summary>Kills every running tween without completing it.</summary>
    public static Action? KillAll { get; set; }

    /// <summary>The name of the tween engine's root scene object.</summary>
    public static string? RootName { get; set; }
}
