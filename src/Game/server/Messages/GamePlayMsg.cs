namespace ProjectApp;

/// <summary>Ids of the game-play events on <see cref="Quenzar.GamePlayDispatcher"/>; the game defines none yet.</summary>
public static class GamePlayMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;
}
