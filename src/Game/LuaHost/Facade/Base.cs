/*
 * Gives components access to the managers in the facade's registry and passes their message
 * subscriptions to the Controller. Each cached property hands its field and registry name to
 * Cached, which asks the facade only when the field is empty. View adds an OnMessage that does
 * nothing until overridden, so a view can pass itself to RegisterMessage.
 */
using Engine;

namespace LuaHost;

/// <summary>A component with cached accessors to the script host's managers; a destroyed one is looked up again.</summary>
public class Base : Component
{
    private LuaManager? m_LuaMgr;
    private ResourceManagerAsyn? m_ResMgrSyn;
    private NetworkManager? m_NetMgr;
    private SoundManager? m_SoundMgr;
    private TimerManager? m_TimerMgr;
    private ThreadManager? m_ThreadMgr;
    private ObjectPoolManager? m_ObjectPoolMgr;

    protected AppFacade facade => AppFacade.Instance;

    protected LuaManager? LuaManager => Cached(ref m_LuaMgr, ManagerName.Lua);

    /// <summary>Nothing registers "ResourceManager" in the host; always looked up.</summary>
    protected Component? ResManager => facade.GetManager<Component>(ManagerName.Resource);

    protected ResourceManagerAsyn? ResManagerAsyn => Cached(ref m_ResMgrSyn, ManagerName.ResourceAsyn);

    protected NetworkManager? NetManager => Cached(ref m_NetMgr, ManagerName.Network);

    protected SoundManager? SoundManager => Cached(ref m_SoundMgr, ManagerName.Sound);

    protected TimerManager? TimerManager => Cached(ref m_TimerMgr, ManagerName.Timer);

    protected ThreadManager? ThreadManager => Cached(ref m_ThreadMgr, ManagerName.Thread);

    protected ObjectPoolManager? ObjPoolManager => Cached(ref m_ObjectPoolMgr, ManagerName.ObjectPool);

    protected void RegisterMessage(IView view, List<string>? messages)
    {
        // A null or empty list is ignored, so callers need no check of their own.
        if (messages is { Count: > 0 })
        {
            Controller.Instance.RegisterViewCommand(view, [.. messages]);
        }
    }

    protected void RemoveMessage(IView view, List<string>? messages)
    {
        if (messages is { Count: > 0 })
        {
            Controller.Instance.RemoveViewCommand(view, [.. messages]);
        }
    }

    private T? Cached<T>(ref T? field, string name)
        where T : Component
    {
        // Keep the == here: "is null" and ??= bypass an overloaded operator, and so could miss a
        // destroyed component. A failed lookup leaves the field null, so the next read asks again
        // and finds a manager registered later.
        if (field == null)
        {
            field = facade.GetManager<T>(name);
        }

        return field;
    }
}

/// <summary>Base of every script-host manager.</summary>
public class Manager : Base
{
}

/// <summary>A component that receives the facade's view messages.</summary>
public class View : Base, IView
{
    public virtual void OnMessage(IMessage message)
    {
    }
}
