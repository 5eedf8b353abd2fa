using Engine;

namespace Quenzar;

/// <summary>
/// One-shot actions keyed by the action itself, run in this component's per-frame call once the game clock
/// (or the real clock, see <see cref="UsesRealTime"/>) has reached their due time. Adding a waiting action
/// again moves its due time.
/// </summary>
public sealed class SimpleTimer : Component
{
    private readonly Dictionary<Action, float> mIntervalDic = new();
    private readonly List<Action> triggers = new();

    /// <summary>Counts unscaled real time, so a stopped game clock does not stop it; set before the first add.</summary>
    public bool UsesRealTime { get; set; }

    private float Now => UsesRealTime ? EngineTime.UnscaledTime : EngineTime.Time;

    /// <summary>Runs <paramref name="func"/> once after <paramref name="interval"/> seconds; at once, inside the call, when the interval is not positive.</summary>
    public void AddTimer(float interval, Action? func)
    {
        if (func is null)
        {
            return;
        }

        if (interval <= 0f)
        {
            func();
            return;
        }

        mIntervalDic[func] = Now + interval;
    }

    public void RemoveTimer(Action? func)
    {
        if (func is not null)
        {
            mIntervalDic.Remove(func);
        }
    }

    public void ClearAll() => mIntervalDic.Clear();

    public void Destroy() => SceneObject.Destroy(this);

    protected override void OnUpdate()
    {
        if (mIntervalDic.Count == 0)
        {
            return;
        }

        var now = Now;
        triggers.Clear();
        foreach (var (action, due) in mIntervalDic)
        {
            if (due <= now)
            {
                triggers.Add(action);
            }
        }

        foreach (var action in triggers)
        {
            // An action an earlier one removed this frame no longer waits, so it does not run.
            if (mIntervalDic.Remove(action))
            {
                action();
            }
        }
    }

    protected override void OnDestroyed() => ClearAll();
}
