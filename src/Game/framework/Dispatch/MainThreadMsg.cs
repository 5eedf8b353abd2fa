namespace Quenzar;

/// <summary>Message ids of the queued main-thread dispatcher.</summary>
public static class MainThreadMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;

    /// <summary>Boxed true.</summary>
    public const uint App_Focus_True = 1;

    /// <summary>Boxed false.</summary>
    public const uint App_Pause_False = 2;
}
