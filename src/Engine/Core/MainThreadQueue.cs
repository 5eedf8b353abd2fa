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

    /// <summary>Runs the action on the main thread, unless <paramref name="owner"/> has been destroyed by then.</summary>
    public static void PostWhileAlive(EngineObject owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(() =>
        {
            if (!owner.IsDestroyed)
            {
                action();
            }
        });
    }

    /// <summary>Runs <paramref name="then"/> on the main thread with the task's result once it has finished, unless the owner is gone by then.</summary>
    public static void PostWhenDone<T>(EngineObject owner, Task<T> work, Action<T> then)
    {
        ArgumentNullException.ThrowIfNull(then);
#pragma warning disable RS0030 // The continuation runs once the task has finished, so reading its result does not block.
        work.ContinueWith(done => PostWhileAlive(owner, () => then(done.Result)), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
#pragma warning restore RS0030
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
