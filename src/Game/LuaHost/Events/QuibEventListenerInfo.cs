namespace LuaHost;

/// <summary>One listener: its handler and its priority (lower runs first).</summary>
public sealed class QuibEventListenerInfo(Delegate del, int priority)
{
    public Delegate del { get; } = del;

    public int priority { get; } = priority;
}

/// <summary>An add or remove deferred while the id's listeners are being called.</summary>
public readonly record struct QuibEventChangeInfo(bool isAdd, object arg);
