namespace Quenzar;

/// <summary>Message ids of <see cref="GamePlayDispatcher"/>; none is defined yet.</summary>
public static class GamePlayMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;
}
