using System.Collections.Concurrent;

namespace Engine;

/// <summary>Actions posted from any thread, run on the main thread before the frame's updates.</summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int awaitedAnswers;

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

    /// <summary>
    /// Work handed to a <c>PostWhenDone</c> whose answer is not posted yet: a plain read of what the coming frames may
    /// still receive from other threads. At 0, every such answer is either run or waiting for the next frame.
    /// </summary>
    public static int AwaitedAnswers => Volatile.Read(ref awaitedAnswers);

    /// <summary>Runs <paramref name="then"/> on the main thread with the task's result once it has finished, unless the owner is gone by then.</summary>
    public static void PostWhenDone<T>(EngineObject owner, Task<T> work, Action<T> then)
    {
        ArgumentNullException.ThrowIfNull(then);
#pragma warning disable RS0030 // The action runs once the task has finished, so reading its result does not block.
        PostWhenDone(work, () =>
        {
            if (!owner.IsDestroyed)
            {
                then(work.Result);
            }
        });
#pragma warning restore RS0030
    }

    /// <summary>Runs <paramref name="then"/> on the main thread once the task has finished; counted in <see cref="AwaitedAnswers"/> until posted.</summary>
    public static void PostWhenDone(Task work, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        Interlocked.Increment(ref awaitedAnswers);
        work.ContinueWith(
            _ =>
            {
                Post(then);
                Interlocked.Decrement(ref awaitedAnswers);
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            System.Threading.Tasks.TaskScheduler.Default);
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
