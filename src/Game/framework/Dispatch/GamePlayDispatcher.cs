namespace Quenzar;

/// <summary>Game-play events, ids of <see cref="ProjectApp.GamePlayMsg"/> (none yet).</summary>
public sealed class GamePlayDispatcher : BaseDispatcher<GamePlayDispatcher, uint, object?>
{
}
