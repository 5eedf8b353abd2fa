using Engine;

namespace Quenzar;

/// <summary>
/// Entries fired once, n times or for ever, in this component's per-frame call. The next firing counts from
/// the frame an entry fired in, so a late frame delays the later firings. The game clock counts, or the real
/// clock (see <see cref="UsesRealTime"/>).
/// </summary>
public sealed class Timer : Component
{
    public const int INFINITE_LOOP = -1;

    private readonly List<TimerInfo> timerInfos = new();
    private readonly List<TimerInfo> timerInfoTriggers = new();

    /// <summary>Counts unscaled real time, so a stopped game clock does not stop it; set before the first add.</summary>
    public bool UsesRealTime { get; set; }

    /// <summary>This timer's clock in seconds.</summary>
    public float Now => UsesRealTime ? EngineTime.UnscaledTime : EngineTime.Time;

    public static float GetTriggerTime(float interval) => EngineTime.Time + interval;

    public TimerInfo AddTimer(float interval, Action<TimerInfo> onCallBack, object[]? args = null) =>
        AddTimer(new TimerInfo(interval, onCallBack, args))!;

    public TimerInfo AddRepeatTimer(int repeatCount, float interval, Action<TimerInfo> onCallBack, object[]? args = null) =>
        AddTimer(new TimerInfo(repeatCount, interval, onCallBack, args))!;

    public TimerInfo AddLoopTimer(float interval, Action<TimerInfo> onCallBack, object[]? args = null) =>
        AddTimer(new TimerInfo(INFINITE_LOOP, interval, onCallBack, args))!;

    /// <summary>
    /// Stores a prepared entry and becomes its owner, so its <see cref="TimerInfo.Dispose"/> works. An entry
    /// without a positive interval fires once, at once, and is not stored.
    /// </summary>
    public TimerInfo? AddTimer(TimerInfo? timerInfo)
    {
        if (timerInfo is null)
        {
            return null;
        }

        timerInfo.timer = this;
        if (timerInfo.interval <= 0f)
        {
            timerInfo.onCallBack(timerInfo);
            return timerInfo;
        }

        if (UsesRealTime)
        {
            // The entry was timed on the game clock when it was made.
            timerInfo.time = Now + timerInfo.interval;
        }

        timerInfos.Add(timerInfo);
        return timerInfo;
    }

    public void RemoveTimer(TimerInfo? timerInfo)
    {
        if (timerInfo is not null)
        {
            timerInfos.Remove(timerInfo);
        }
    }

    public bool Contains(TimerInfo timerInfo) => timerInfos.Contains(timerInfo);

    public void ClearAll() => timerInfos.Clear();

    public void Destroy() => SceneObject.Destroy(this);

    protected override void OnUpdate()
    {
        if (timerInfos.Count == 0)
        {
            return;
        }

        var now = Now;
        timerInfoTriggers.Clear();
        foreach (var info in timerInfos)
        {
            if (info.isActive && info.time <= now)
            {
                timerInfoTriggers.Add(info);
            }
        }

        foreach (var info in timerInfoTriggers)
        {
            // An entry an earlier callback removed or paused this frame does not fire after it.
            if (info.isActive && timerInfos.Contains(info))
            {
                Fire(info, now);
            }
        }
    }

    protected override void OnDestroyed() => ClearAll();

    private void Fire(TimerInfo info, float now)
    {
        // A count that was not positive ends after this firing instead of running for ever.
        if (info.repeatCount != INFINITE_LOOP && --info.repeatCount <= 0)
        {
            timerInfos.Remove(info);
        }
        else
        {
            info.time = now + info.interval;
        }

        info.onCallBack(info);
    }
}
