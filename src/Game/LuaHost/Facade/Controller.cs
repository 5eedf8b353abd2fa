/*
 * Dispatches messages by name through two maps, one from names to command types and one from views
 * to their names. Instance creates the shared controller on first use; registration and removal
 * change the maps under m_syncRoot. ExecuteCommand takes that lock only to choose the receivers
 * and calls them after releasing it, on the caller's thread.
 */
namespace LuaHost;

/// <summary>
/// The process-wide command controller: message names to command types, and views to the names they
/// listen to. A name with a command type runs a new command and is not delivered to views.
/// </summary>
public class Controller : IController
{
    static Controller() => Quenzar.GlobalState.Register(typeof(Controller), Quenzar.GlobalStateStage.Statics, ResetInstance);

    private static readonly object m_staticSyncRoot = new();
    /// <summary>
    /// Volatile because Instance first reads it without the lock; a thread that sees a reference
    /// must also see the finished object.
    /// </summary>
    private static volatile Controller? m_instance;

    protected readonly object m_syncRoot = new();
    protected Dictionary<string, Type> m_commandMap = null!;
    protected Dictionary<IView, List<string>> m_viewCmdMap = null!;

    protected Controller()
    {
        InitializeController();
    }

    public static IController Instance
    {
        get
        {
            if (m_instance is null)
            {
                lock (m_staticSyncRoot)
                {
                    m_instance ??= new Controller();
                }
            }

            return m_instance;
        }
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        Type? commandType = null;
        List<IView>? views = null;
        // ToList must run inside the lock, since the query is lazy. With the copy, a receiver can
        // register or remove names while the message is being delivered.
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(message.Name, out commandType))
            {
                views = m_viewCmdMap.Where(pair => pair.Value.Contains(message.Name)).Select(pair => pair.Key).ToList();
            }
        }

        if (commandType is not null)
        {
            // Activator needs a public parameterless constructor on the command type.
            if (Activator.CreateInstance(commandType) is ICommand command)
            {
                command.Execute(message);
            }

            return;
        }

        foreach (var view in views!)
        {
            view.OnMessage(message);
        }
    }

    public virtual void RegisterCommand(string commandName, Type commandType)
    {
        lock (m_syncRoot)
        {
            // One command type per name: a later registration replaces the earlier one.
            m_commandMap[commandName] = commandType;
        }
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names))
            {
                names = [];
                m_viewCmdMap[view] = names;
            }

            // Adds only names not yet held. With A held, registering A, B, B adds B once, so the
            // list stays free of duplicates.
            names.AddRange(commandNames.Where(name => !names.Contains(name)).Distinct());
        }
    }

    public virtual bool HasCommand(string commandName)
    {
        lock (m_syncRoot)
        {
            return m_commandMap.ContainsKey(commandName);
        }
    }

    public virtual void RemoveCommand(string commandName)
    {
        lock (m_syncRoot)
        {
            m_commandMap.Remove(commandName);
        }
    }

    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (m_viewCmdMap.TryGetValue(view, out var names))
            {
                names.RemoveAll(commandNames.Contains);
            }
        }
    }

    /// <summary>
    /// Called from the constructor, so an override runs before the derived constructor's body and
    /// must leave both maps set.
    /// </summary>
    protected virtual void InitializeController()
    {
        m_commandMap = [];
        m_viewCmdMap = [];
    }

    /// <summary>Forgets the process-wide controller (tests start each run afresh).</summary>
    private static void ResetInstance()
    {
        // A Facade keeps the controller it took at creation, so one created earlier goes on using
        // the old controller.
        lock (m_staticSyncRoot)
        {
            m_instance = null;
        }
    }
}
