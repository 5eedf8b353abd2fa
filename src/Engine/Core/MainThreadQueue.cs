using System.Collections.Concurrent;

namespace Engine;

/// <summary>Actions posted from any thread, run on the main thread before the frame's updates.</summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Runs what was posted before this call; what those actions post waits for the next frame.</summary>
    internal static void Drain()
    {
        for (var count = Queue.Count; count > 0 && Queue.TryDequeue(out var action); count--)
        {
            Guard.Run(action);
        }
    }

    internal static void Clear() => Queue.Clear();
}
