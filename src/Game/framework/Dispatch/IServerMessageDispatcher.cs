namespace Quenzar;

/// <summary>The game-server client's message dispatcher as the framework's controllers hold it.</summary>
public interface IServerMessageDispatcher
{
    /// <summary>Empties the waiting messages and the listener tables; the dispatcher stays.</summary>
    void Clear();
}
