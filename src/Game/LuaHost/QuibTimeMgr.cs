using Engine;

namespace LuaHost;

/// <summary>
/// The script host's millisecond timers, run once per frame by <see cref="Main"/>. The clock is whole
/// milliseconds of real time in 64 bits; one failing action is logged and the others still run.
/// </summary>
public static class QuibTimeMgr
{
    private static readonly List<TimerEntry> timers = [];
    private static uint lastId;
    private static long now;

    /// <summary>Adds a timer due <paramref name="startMs"/> after the last tick, repeating every <paramref name="intervalMs"/> (0 or less: once).</summary>
    public static uint AddTimer(long startMs, long intervalMs, Action action)
    {
        lastId = lastId == uint.MaxValue ? 1 : lastId + 1;
        timers.Add(new TimerEntry(lastId, now + startMs, intervalMs, action));
        return lastId;
    }

    public static void DelTimer(uint id) => timers.RemoveAll(timer => timer.Id == id);

    public static void RemoveAll() => timers.Clear();

    public static void Tick()
    {
        now = (long)Math.Floor(EngineTime.RealtimeSinceStartup * 1000.0);
        var due = new List<TimerEntry>();
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            var timer = timers[i];
            if (timer.Due > now)
            {
                continue;
            }

            due.Add(timer);
            if (timer.Interval > 0)
            {
                timer.Due += timer.Interval;
            }
            else
            {
                timers.RemoveAt(i);
            }
        }

        foreach (var timer in due)
        {
            try
            {
                timer.Action();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    internal static void Reset()
    {
        timers.Clear();
        lastId = 0;
        now = 0;
    }

    private sealed class TimerEntry(uint id, long due, long interval, Action action)
    {
        public uint Id { get; } = id;

        public long Due { get; set; } = due;

        public long Interval { get; } = interval;

        public Action Action { get; } = action;
    }
}
