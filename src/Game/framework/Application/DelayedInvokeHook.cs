namespace Quenzar;

/// <summary>
/// Where a delayed-invoke service plugs into the start-up: it initialises itself to survive scene loads.
/// Unset until such a service exists; the framework's timers serve the delayed calls meanwhile.
/// </summary>
public static class DelayedInvokeHook
{
    public static Action? Init { get; set; }
}
