using Engine;

namespace Quenzar;

/// <summary>The handle of one <see cref="Timer"/> entry: its interval, repeat count and active flag.</summary>
public sealed class TimerInfo
{
    public Timer? timer;
    public int repeatCount = 1;
    public float interval;
    public Action<TimerInfo> onCallBack;
    public object[]? args;
    public float time;
    public bool isActive = true;

    public TimerInfo(float interval, Action<TimerInfo> onCallBack, object[]? args = null)
        : this(1, interval, onCallBack, args)
    {
    }

    public TimerInfo(int repeatCount, float interval, Action<TimerInfo> onCallBack, object[]? args = null)
    {
        this.repeatCount = repeatCount;
        this.interval = interval;
        this.onCallBack = onCallBack;
        this.args = args;
        time = Timer.GetTriggerTime(interval);
    }

    /// <summary>Switching on counts the interval again from now; switching off keeps the entry without firing.</summary>
    public void SetActive(bool active)
    {
        if (isActive == active)
        {
            return;
        }

        isActive = active;
        if (active)
        {
            time = (timer?.Now ?? EngineTime.Time) + interval;
        }
    }

    public void Dispose() => timer?.RemoveTimer(this);
}
