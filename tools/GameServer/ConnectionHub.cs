using System.Collections.Concurrent;

namespace GameServer;

/// <summary>The open client connections, by id.</summary>
public sealed class ConnectionHub
{
    private readonly ConcurrentDictionary<int, GameConnection> open = new();
    private int lastId;

    public int NextId() => Interlocked.Increment(ref lastId);

    public void Add(GameConnection connection) => open[connection.Id] = connection;

    public void Remove(int id) => open.TryRemove(id, out _);

    /// <summary>The open connection with the id, or every open one when no id is given.</summary>
    public IReadOnlyList<GameConnection> Select(int? id) =>
        open.Values.Where(c => c.IsOpen && (id == null || c.Id == id)).OrderBy(c => c.Id).ToList();
}
