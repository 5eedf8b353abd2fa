namespace ProjectApp;

/// <summary>Ids of the red-dot nodes; the game defines none yet.</summary>
public static class RedDotMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;
}
