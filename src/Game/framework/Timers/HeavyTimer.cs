/*
 * Runs handlers after a delay, once or repeatedly, each timer known by its string key. Adds pass
 * through Stage into addTimerList and removals into destroyTimerList; OnUpdate applies both to
 * timerList, then runs the tasks that are due. Queries, pauses and removals look only at
 * timerList, so they do not see a timer that is still staged. Because handlers reach these same
 * methods while OnUpdate is running tasks, IsLive checks each task again just before its turn.
 */
using Engine;

namespace Quenzar;

/// <summary>
/// Named timers with staged adds and removals: an add runs from the next per-frame call, a removal takes
/// effect at the start of the next one. Timers can be paused, and the pause is credited when they resume.
/// </summary>
public sealed partial class HeavyTimer : Component
{
    private const string RepeatErrorLine = "[HeavyTimer]Add Repeat Timer Error: Time is Not Greater Than Zero";

    private readonly Dictionary<string, TimerTask> addTimerList = new();
    private readonly Dictionary<string, TimerTask> timerList = new();
    private readonly List<string> destroyTimerList = new();

    public enum TimerMode
    {
        Normal = 0,
        Repeat = 1,
    }

    public bool AddTimer(string? key, float duration, Action handler) =>
        Stage(key, duration, TimerMode.Normal, handler, null, null);

    public bool AddTimer(string? key, float duration, Action<object[]?> handler, object[]? args) =>
        Stage(key, duration, TimerMode.Normal, null, handler, args);

    public bool AddRepeatTimer(string? key, float duration, Action handler) =>
        Stage(key, duration, TimerMode.Repeat, handler, null, null);

    public bool AddRepeatTimer(string? key, float duration, Action<object[]?> handler, object[]? args) =>
        Stage(key, duration, TimerMode.Repeat, null, handler, args);

    /// <summary>Stages the removal of a running timer; false when the key is not running (a timer only staged cannot be removed).</summary>
    public bool RemoveTimer(string key)
    {
        if (!timerList.ContainsKey(key))
        {
            return false;
        }

        // The key stays in timerList until the next OnUpdate, so IsRunning still says true, but
        // IsLive already keeps it from firing.
        if (!destroyTimerList.Contains(key))
        {
            destroyTimerList.Add(key);
        }

        return true;
    }

    public bool IsRunning(string key) => timerList.ContainsKey(key);

    public float GetTimerLeft(string key) => timerList.TryGetValue(key, out var task) ? task.TimeLeft : 0f;

    public float GetTimerLeftWithPrefix(string prefix)
    {
        // Takes the first match in dictionary order, which is not defined; 0 can mean no match or
        // a timer that is due.
        foreach (var (key, task) in timerList)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return task.TimeLeft;
            }
        }

        return 0f;
    }

    public void BreakTimer(string key)
    {
        if (timerList.TryGetValue(key, out var task))
        {
            task.Break();
        }
    }

    public void ResumeTimer(string key)
    {
        if (timerList.TryGetValue(key, out var task))
        {
            task.Resume();
        }
    }

    public void BreakTimerWithPrefix(string prefix) => ForEachRunning(prefix, BreakTimer);

    public void ResumeTimerWithPrefix(string prefix) => ForEachRunning(prefix, ResumeTimer);

    /// <summary>
    /// Reaches running timers only: an add still staged under the prefix starts in the next
    /// OnUpdate all the same.
    /// </summary>
    public void ClearTimerWithPrefix(string prefix) => ForEachRunning(prefix, key => RemoveTimer(key));

    public void ClearAll()
    {
        addTimerList.Clear();
        timerList.Clear();
        destroyTimerList.Clear();
    }

    public void Destroy() => SceneObject.Destroy(this);

    protected override void OnUpdate()
    {
        // Removals go first, so a key removed and added again since the last call ends up with its
        // new task.
        foreach (var key in destroyTimerList)
        {
            timerList.Remove(key);
        }

        destroyTimerList.Clear();
        foreach (var (key, task) in addTimerList)
        {
            timerList[key] = task;
        }

        addTimerList.Clear();

        // A snapshot, so handlers may even clear the timer; a task removed or replaced meanwhile is skipped.
        foreach (var task in timerList.Values.ToArray())
        {
            if (IsLive(task))
            {
                task.Run();
            }
        }
    }

    protected override void OnDestroyed() => ClearAll();

    private bool IsLive(TimerTask task) =>
        timerList.TryGetValue(task.name, out var running) && ReferenceEquals(running, task) && !destroyTimerList.Contains(task.name);

    private bool Stage(string? key, float duration, TimerMode mode, Action? handler, Action<object[]?>? argsHandler, object[]? args)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        // A one-shot without a positive duration runs its handler here and still returns false, so
        // false does not mean that nothing ran.
        if (duration <= 0f)
        {
            if (mode == TimerMode.Repeat)
            {
                LogUtil.LogError(RepeatErrorLine);
            }
            else
            {
                handler?.Invoke();
                argsHandler?.Invoke(args);
            }

            return false;
        }

        // The task's clock starts here, not at the next OnUpdate. A staged add under the same key
        // is overwritten, while a running one goes on until OnUpdate replaces it.
        addTimerList[key] = new TimerTask(this, key, mode, duration, handler, argsHandler, args);
        return true;
    }

    private void ForEachRunning(string prefix, Action<string> action)
    {
        // The copied keys let the action change timerList during the loop; an empty prefix matches
        // every key.
        foreach (var key in timerList.Keys.ToArray())
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                action(key);
            }
        }
    }
}
