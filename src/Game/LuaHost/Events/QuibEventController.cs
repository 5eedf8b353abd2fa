/*
 * Routes each event id to its own QuibEventListenerInfoManager, which holds the handlers and
 * yields them through Walk. Every entry point taking an object converts it through Id first, so an
 * enum member with value 3 and the int 3 share one list.
 */
namespace LuaHost;

/// <summary>The listener lists by event id; an id's list, once made, stays.</summary>
public sealed class QuibEventController
{
    private readonly Dictionary<int, QuibEventListenerInfoManager> m_theRouter = [];

    public void AddEventListener(object eventType, Delegate handler, int priority)
    {
        var id = Id(eventType);
        if (!m_theRouter.TryGetValue(id, out var manager))
        {
            manager = new QuibEventListenerInfoManager(eventType);
            m_theRouter[id] = manager;
        }

        manager.Add(handler, priority);
    }

    public void RemoveEventListener(object eventType, Delegate handler)
    {
        if (m_theRouter.TryGetValue(Id(eventType), out var manager))
        {
            manager.Remove(handler);
        }
    }

    public IEnumerable<Delegate> AllDelegatesOfEventType(object eventType) =>
        m_theRouter.TryGetValue(Id(eventType), out var manager) ? manager.Walk() : [];

    /// <summary>
    /// Stays true after the last handler is removed, since removal keeps the list.
    /// </summary>
    public bool ContainsEvent(int eventType) => m_theRouter.ContainsKey(eventType);

    /// <summary>An int or an enum based on one.</summary>
    private static int Id(object eventType) => Convert.ToInt32(eventType, System.Globalization.CultureInfo.InvariantCulture);
}
