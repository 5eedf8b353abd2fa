/*
 * Holds the entries that QuibTimeMgr queues, one sealed class per argument count, so that its list
 * can run them through the base without knowing argument types. QuibTimeMgr sets the handler and
 * arguments first, then the interval, id and due time, and calls DoAction from Tick.
 */
namespace LuaHost;

/// <summary>One script-host timer: id, repeat interval and next due time on the service's millisecond clock.</summary>
public abstract class AbsTimerData
{
    /// <summary>Repeat interval in milliseconds; 0 or less runs once.</summary>
    public int NInterval { get; set; }

    /// <summary>
    /// Starts at 1 and skips 0 on wrap, since AddTimer returns 0 for a null handler.
    /// </summary>
    public uint NTimerId { get; set; }

    /// <summary>
    /// Tick adds the interval to this value, not to the current time: due at 100 with interval 50,
    /// a tick at 230 runs it once and leaves 150, so later ticks catch up.
    /// </summary>
    public ulong UnNextTick { get; set; }

    public abstract Delegate? Action { get; set; }

    public abstract void DoAction();
}

public sealed class TimerData : AbsTimerData
{
    private Action? m_action;

    public override Delegate? Action
    {
        get => m_action;
        // A delegate of another type is stored as null, and DoAction then throws.
        set => m_action = value as Action;
    }

    public override void DoAction() => m_action!();
}

public sealed class TimerData<T> : AbsTimerData
{
    private Action<T>? m_action;

    public T Arg1 { get; set; } = default!;

    public override Delegate? Action
    {
        get => m_action;
        set => m_action = value as Action<T>;
    }

    public override void DoAction() => m_action!(Arg1);
}

public sealed class TimerData<T, U> : AbsTimerData
{
    private Action<T, U>? m_action;

    public T Arg1 { get; set; } = default!;

    public U Arg2 { get; set; } = default!;

    public override Delegate? Action
    {
        get => m_action;
        set => m_action = value as Action<T, U>;
    }

    public override void DoAction() => m_action!(Arg1, Arg2);
}

public sealed class TimerData<T, U, V> : AbsTimerData
{
    private Action<T, U, V>? m_action;

    public T Arg1 { get; set; } = default!;

    public U Arg2 { get; set; } = default!;

    public V Arg3 { get; set; } = default!;

    public override Delegate? Action
    {
        get => m_action;
        set => m_action = value as Action<T, U, V>;
    }

    public override void DoAction() => m_action!(Arg1, Arg2, Arg3);
}
