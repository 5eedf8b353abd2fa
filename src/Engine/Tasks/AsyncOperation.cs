namespace Engine;

/// <summary>
/// Work that finishes later (a load, a request). A task can yield it to wait; <see cref="Completed"/>
/// fires on the main thread once, and at once for a handler added after completion.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;
    private float progress;

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress
    {
        get => IsDone ? 1f : progress;
        protected set => progress = Math.Clamp(value, 0f, 1f);
    }

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Guard.Run(() => value(this));
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    /// <summary>Marks the work done; from another thread the completion is handed to the main thread.</summary>
    public void Complete()
    {
        if (!EngineLog.IsMainThread)
        {
            MainThreadQueue.Post(Complete);
            return;
        }

        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Guard.Run(() => ((Action<AsyncOperation>)handler)(this));
            }
        }
    }
}
