namespace Quenzar;

/// <summary>Game-play events, ids of <see cref="GamePlayMsg"/> (none yet).</summary>
public sealed class GamePlayDispatcher : BaseDispatcher<GamePlayDispatcher, uint, object?>
{
}
