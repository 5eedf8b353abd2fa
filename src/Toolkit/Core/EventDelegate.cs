using Engine;

namespace Toolkit;

/// <summary>One callback in a toolkit delegate list (a button's clicks, a tween's finish), optionally run once.</summary>
public sealed class EventDelegate(Action callback, bool oneShot = false)
{
    public Action Callback { get; } = callback;

    public bool OneShot { get; } = oneShot;

    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        var entry = new EventDelegate(callback, oneShot);
        list.Add(entry);
        return entry;
    }

    /// <summary>Replaces the whole list with one callback.</summary>
    public static void Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        list.Add(new EventDelegate(callback));
    }

    public static bool Remove(List<EventDelegate> list, Action callback) => list.RemoveAll(d => d.Callback == callback) > 0;

    public static bool IsValid(List<EventDelegate>? list) => list is { Count: > 0 };

    /// <summary>
    /// Runs every callback in order; one-shot entries are removed first so that a callback may add new ones.
    /// Exceptions are left to the caller (a button logs them and clears its current state).
    /// </summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list is null)
        {
            return;
        }

        var snapshot = list.ToArray();
        list.RemoveAll(d => d.OneShot);
        foreach (var entry in snapshot)
        {
            entry.Callback();
        }
    }
}
