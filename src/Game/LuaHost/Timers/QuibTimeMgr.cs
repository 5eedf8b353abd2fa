using Engine;

namespace LuaHost;

/// <summary>
/// The script host's millisecond timers, run once per frame by <see cref="Main"/>. The clock is whole
/// milliseconds of real time in 64 bits (no overflow after weeks of uptime); a failing action is logged
/// and the other due timers of the tick still run.
/// </summary>
public static class QuibTimeMgr
{
    static QuibTimeMgr() => Quenzar.GlobalState.Register(typeof(QuibTimeMgr), Quenzar.GlobalStateStage.Statics, Reset);

    private static readonly List<AbsTimerData> _doList = [];
    private static readonly List<AbsTimerData> m_queue = [];
    private static readonly object m_nNextTimerIdLock = new();
    private static readonly object m_queueLock = new();
    private static uint m_nNextTimerId;
    private static ulong m_unTick;
    private static IClock? originClock;
    private static double origin;

    /// <summary>The clock in milliseconds; the engine's real time since start-up unless a test sets one.</summary>
    public static Func<ulong> Clock { get; set; } = EngineClock;

    /// <summary>The clock reading of the last tick.</summary>
    public static ulong UnTick => m_unTick;

    public static int Count
    {
        get
        {
            lock (m_queueLock)
            {
                return m_queue.Count;
            }
        }
    }

    public static uint AddTimer(uint start, int interval, Action? handler) =>
        handler == null ? 0 : AddTimer(GetTimerData(new TimerData { Action = handler }, start, interval));

    public static uint AddTimer<T>(uint start, int interval, Action<T>? handler, T arg1) =>
        handler == null ? 0 : AddTimer(GetTimerData(new TimerData<T> { Action = handler, Arg1 = arg1 }, start, interval));

    public static uint AddTimer<T, U>(uint start, int interval, Action<T, U>? handler, T arg1, U arg2) =>
        handler == null ? 0 : AddTimer(GetTimerData(new TimerData<T, U> { Action = handler, Arg1 = arg1, Arg2 = arg2 }, start, interval));

    public static uint AddTimer<T, U, V>(uint start, int interval, Action<T, U, V>? handler, T arg1, U arg2, V arg3) =>
        handler == null
            ? 0
            : AddTimer(GetTimerData(new TimerData<T, U, V> { Action = handler, Arg1 = arg1, Arg2 = arg2, Arg3 = arg3 }, start, interval));

    public static void DelTimer(uint timerId)
    {
        lock (m_queueLock)
        {
            var index = m_queue.FindIndex(timer => timer.NTimerId == timerId);
            if (index >= 0)
            {
                m_queue.RemoveAt(index);
            }
        }
    }

    /// <summary>Deletes the timer in the caller's variable and leaves the variable 0.</summary>
    public static void DelTimer(ref uint timerId)
    {
        if (timerId != 0)
        {
            DelTimer(timerId);
        }

        timerId = 0;
    }

    /// <summary>Empties the list; when called by an action, the timers still pending in that tick do not run.</summary>
    public static void RemoveAll()
    {
        _doList.Clear();
        lock (m_queueLock)
        {
            m_queue.Clear();
        }
    }

    public static void Tick()
    {
        m_unTick = Clock();
        _doList.Clear();
        lock (m_queueLock)
        {
            for (var i = m_queue.Count - 1; i >= 0; i--)
            {
                var timer = m_queue[i];
                if (timer.UnNextTick > m_unTick)
                {
                    continue;
                }

                if (timer.NInterval >= 1)
                {
                    timer.UnNextTick += (ulong)timer.NInterval;
                }
                else
                {
                    m_queue.RemoveAt(i);
                }

                _doList.Add(timer);
            }
        }

        // RemoveAll inside an action empties _doList, which ends this walk.
        for (var i = 0; i < _doList.Count; i++)
        {
            try
            {
                _doList[i].DoAction();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }

        _doList.Clear();
    }

    public static void PrintTick()
    {
        lock (m_queueLock)
        {
            EngineLog.Error("total tick count = " + m_queue.Count);
            for (var i = m_queue.Count - 1; i >= 0; i--)
            {
                var action = m_queue[i].Action;
                var target = action?.Target?.ToString() ?? "null";
                EngineLog.Error("index = " + i + " ; Target = " + target + " ; Method = " + action?.Method.Name);
            }
        }
    }

    /// <summary>Forgets every timer, the id counter and the clock (a new run, or tests).</summary>
    private static void Reset()
    {
        RemoveAll();
        m_nNextTimerId = 0;
        m_unTick = 0;
        Clock = EngineClock;
        originClock = null;
    }

    /// <summary>Sets the id counter, so tests reach the wrap without four billion timers.</summary>
    internal static void SetLastId(uint id) => m_nNextTimerId = id;

    // The engine's time since start-up is a float, too coarse after hours; read its clock in doubles instead.
    private static ulong EngineClock()
    {
        var clock = EngineTime.Clock;
        if (!ReferenceEquals(clock, originClock))
        {
            originClock = clock;
            origin = clock.Now - EngineTime.RealtimeSinceStartup;
        }

        return (ulong)Math.Max(0.0, (clock.Now - origin) * 1000.0);
    }

    private static AbsTimerData GetTimerData(AbsTimerData data, uint start, int interval)
    {
        data.NInterval = interval;
        lock (m_nNextTimerIdLock)
        {
            m_nNextTimerId++;
            if (m_nNextTimerId == 0)
            {
                m_nNextTimerId = 1;
            }

            data.NTimerId = m_nNextTimerId;
        }

        data.UnNextTick = m_unTick + start;
        return data;
    }

    private static uint AddTimer(AbsTimerData data)
    {
        lock (m_queueLock)
        {
            m_queue.Add(data);
        }

        return data.NTimerId;
    }
}
