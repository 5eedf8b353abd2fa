namespace Engine;

/// <summary>The running tasks: resumed in the task step of the frame, or after rendering for end-of-frame waits.</summary>
internal static class TaskScheduler
{
    private static readonly List<ResumableTask> Running = new();

    public static void Add(ResumableTask task) => Running.Add(task);

    /// <summary>Resumes every task whose wait is over, except end-of-frame waits.</summary>
    public static void RunTaskStep() => Resume(frameEnd: false);

    /// <summary>Resumes the tasks waiting for the end of the frame.</summary>
    public static void RunFrameEnd() => Resume(frameEnd: true);

    public static void StopAll(Component host)
    {
        foreach (var task in Running.ToArray())
        {
            if (ReferenceEquals(task.Host, host))
            {
                task.Stop();
            }
        }

        Running.RemoveAll(t => t.IsDone);
    }

    public static void Clear() => Running.Clear();

    private static void Resume(bool frameEnd)
    {
        foreach (var task in Running.ToArray())
        {
            if (task.IsDone || task.WaitsForFrameEnd != frameEnd)
            {
                continue;
            }

            if (!task.Host.SceneObject.ActiveInHierarchy || task.Host.IsDestroyed)
            {
                task.Stop();
            }
            else if (frameEnd || task.IsReady)
            {
                task.Step();
            }
        }

        Running.RemoveAll(t => t.IsDone);
    }
}
