using System.Collections.Concurrent;

namespace GameServer;

/// <summary>The open client connections, by id.</summary>
public sealed class ConnectionHub
{
    private readonly ConcurrentDictionary<int, GameConnection> open = new();
    private int lastId;
    private int upgrades;
    private volatile GameConnection? newest;

    /// <summary>Websocket upgrade requests being held, refused or accepted, not yet in the hub or turned away.</summary>
    public int Upgrades => Volatile.Read(ref upgrades);

    public void UpgradeStarted() => Interlocked.Increment(ref upgrades);

    public void UpgradeEnded() => Interlocked.Decrement(ref upgrades);

    public int NextId() => Interlocked.Increment(ref lastId);

    /// <summary>The connection added last, kept once it has closed, so that what it sent can still be matched to its client.</summary>
    public GameConnection? Newest => newest;

    public void Add(GameConnection connection)
    {
        open[connection.Id] = connection;
        newest = connection;
    }

    public void Remove(int id) => open.TryRemove(id, out _);

    /// <summary>The open connection with the id, or every open one when no id is given.</summary>
    public IReadOnlyList<GameConnection> Select(int? id) =>
        open.Values.Where(c => c.IsOpen && (id == null || c.Id == id)).OrderBy(c => c.Id).ToList();
}
