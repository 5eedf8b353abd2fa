using System.Collections;

namespace Engine;

/// <summary>
/// An iterator run step by step by its host component. A yielded <see cref="IEnumerator"/> runs nested,
/// starting at once; other yielded values say when to resume (see <see cref="TaskWait"/>).
/// </summary>
public sealed class ResumableTask
{
    private readonly Stack<IEnumerator> steps = new();
    private TaskWait wait;

    internal ResumableTask(Component host, IEnumerator routine)
    {
        Host = host;
        steps.Push(routine);
    }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    internal Component Host { get; }

    internal bool WaitsForFrameEnd => wait.IsFrameEnd;

    internal bool IsReady => wait.IsReady();

    /// <summary>Runs until the next yield that waits, or to the end. An exception ends the task.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var current = steps.Peek();
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                Stop();
                return;
            }

            if (!moved)
            {
                steps.Pop();
                if (steps.Count == 0)
                {
                    IsDone = true;
                }

                continue;
            }

            if (current.Current is IEnumerator nested)
            {
                steps.Push(nested);
                continue;
            }

            wait = TaskWait.From(current.Current);
            return;
        }
    }

    /// <summary>Ends the task; iterators are disposed so their finally blocks run.</summary>
    internal void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        while (steps.Count > 0)
        {
            if (steps.Pop() is IDisposable disposable)
            {
                Guard.Run(disposable.Dispose);
            }
        }
    }
}
