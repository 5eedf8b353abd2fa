using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>The host of resumable tasks for code that is not a component; its tasks end with it.</summary>
public sealed class CoroutineMgr : BaseMonoMgr<CoroutineMgr>
{
    private readonly Dictionary<IEnumerator, ResumableTask> started = new(ReferenceEqualityComparer.Instance);

    /// <summary>Starts the task here; its first step runs inside this call.</summary>
    public ResumableTask StartRoutine(IEnumerator routine)
    {
        ForgetFinished();
        var task = StartTask(routine);
        if (!task.IsDone)
        {
            started[routine] = task;
        }

        return task;
    }

    public void StopRoutine(ResumableTask? routine) => StopTask(routine);

    /// <summary>Stops the task that was started with this very iterator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is not null && started.Remove(routine, out var task))
        {
            StopTask(task);
        }
    }

    public void StopAllRoutine()
    {
        StopAllTasks();
        started.Clear();
    }

    /// <summary>Runs <paramref name="func"/> after that many frame boundaries; at once, inside the call, for 0 or fewer.</summary>
    public void WaitForFrames(int frames, Action func)
    {
        if (frames <= 0)
        {
            func();
            return;
        }

        StartRoutine(CountFrames(frames, func));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopAllRoutine();
    }

    private static IEnumerator CountFrames(int frames, Action func)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return YieldConst.WaitForNextFrame;
        }

        func();
    }

    private void ForgetFinished()
    {
        foreach (var (routine, task) in started.ToArray())
        {
            if (task.IsDone)
            {
                started.Remove(routine);
            }
        }
    }
}
