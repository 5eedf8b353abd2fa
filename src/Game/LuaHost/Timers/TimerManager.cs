using Engine;

namespace LuaHost;

/// <summary>Something the one-second timer component calls on every run.</summary>
public interface ITimerBehaviour
{
    void TimerUpdate();
}

/// <summary>An entry of <see cref="TimerManager"/>.</summary>
public class TimerInfo(string className, EngineObject? target)
{
    public long tick;
    public bool stop;
    public bool delete;
    public EngineObject? target = target;
    public string className = className;
}

/// <summary>
/// "TimeManager": every <see cref="Interval"/> seconds (1 by default, the first run at once) calls its
/// entries' targets. Entries marked for deletion are dropped after the run.
/// </summary>
public class TimerManager : Manager
{
    private readonly List<TimerInfo> objects = [];
    private float interval;
    private float untilNextRun = -1f;

    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    public IReadOnlyList<TimerInfo> Objects => objects;

    public void StartTimer(float value)
    {
        interval = value;
        untilNextRun = 0f;
    }

    public void StopTimer() => untilNextRun = -1f;

    public void AddTimerEvent(TimerInfo info)
    {
        if (!objects.Contains(info))
        {
            objects.Add(info);
        }
    }

    public void RemoveTimerEvent(TimerInfo? info) => Mark(info, entry => entry.delete = true);

    public void StopTimerEvent(TimerInfo? info) => Mark(info, entry => entry.stop = true);

    public void ResumeTimerEvent(TimerInfo? info) => Mark(info, entry => entry.delete = false);

    public void Run()
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            if (entry.stop || entry.delete)
            {
                continue;
            }

            // Nothing but an ITimerBehaviour can be called; anything else is skipped.
            (entry.target as ITimerBehaviour)?.TimerUpdate();
            entry.tick++;
        }

        objects.RemoveAll(entry => entry.delete);
    }

    /// <summary>Advances the repetition by the given seconds (the component's frame step, and tests).</summary>
    internal void Advance(float seconds)
    {
        if (untilNextRun < 0f)
        {
            return;
        }

        untilNextRun -= seconds;
        while (untilNextRun <= 0f)
        {
            Run();
            untilNextRun += Math.Max(interval, 0.001f);
        }
    }

    protected override void OnStart() => StartTimer(1);

    protected override void OnUpdate() => Advance(EngineTime.DeltaTime);

    private void Mark(TimerInfo? info, Action<TimerInfo> mark)
    {
        if (info != null && objects.Contains(info))
        {
            mark(info);
        }
    }
}
