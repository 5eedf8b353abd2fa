using Engine;

namespace LuaHost;

/// <summary>
/// The script host's facade: commands through the controller, and the process-wide registry of managers
/// by name. Component managers live on the scene object "GameManager".
/// </summary>
public class Facade
{
    static Facade() => Quenzar.GlobalState.Register(typeof(Facade), Quenzar.GlobalStateStage.Statics, ResetRegistry);

    private static readonly Dictionary<string, object> m_Managers = [];
    private static SceneObject? m_GameManager;

    protected IController? m_controller;

    protected Facade()
    {
        InitFramework();
    }

    /// <summary>The scene object "GameManager", looked up again once destroyed.</summary>
    public SceneObject? AppGameManager
    {
        get
        {
            if (m_GameManager == null)
            {
                m_GameManager = SceneObject.Find(ManagerName.Game);
            }

            return m_GameManager;
        }
    }

    public virtual void RegisterCommand(string commandName, Type commandType) => Controller.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => Controller.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => Controller.HasCommand(commandName);

    public void RegisterMultiCommand(Type commandType, params string[] commandNames)
    {
        foreach (var name in commandNames)
        {
            RegisterCommand(name, commandType);
        }
    }

    public void RemoveMultiCommand(params string[] commandNames)
    {
        foreach (var name in commandNames)
        {
            RemoveCommand(name);
        }
    }

    /// <summary>Runs the command (or the views) registered for the name, synchronously.</summary>
    public void SendMessageCommand(string message, object? body = null) => Controller.ExecuteCommand(new Message(message, body));

    public void AddManager(string typeName, object obj) => m_Managers.TryAdd(typeName, obj);

    /// <summary>
    /// The manager under the name; otherwise a new component <typeparamref name="T"/> on "GameManager",
    /// registered under the name. Without that scene object nothing is added (an error line).
    /// </summary>
    public T? AddManager<T>(string typeName)
        where T : Component
    {
        if (m_Managers.TryGetValue(typeName, out var existing))
        {
            return existing as T;
        }

        var host = AppGameManager;
        if (host == null)
        {
            EngineLog.Error($"[LuaHost] no scene object \"{ManagerName.Game}\" to hold the manager {typeName}");
            return null;
        }

        var manager = host.AddComponent<T>();
        m_Managers.Add(typeName, manager);
        return manager;
    }

    public T? GetManager<T>(string typeName)
        where T : class =>
        m_Managers.TryGetValue(typeName, out var manager) ? manager as T : null;

    public void RemoveManager(string typeName)
    {
        if (!m_Managers.Remove(typeName, out var manager))
        {
            return;
        }

        if (manager is Component component)
        {
            SceneObject.Destroy(component);
        }
    }

    protected virtual void InitFramework()
    {
        m_controller ??= LuaHost.Controller.Instance;
    }

    /// <summary>Empties the registry and the cached scene object (tests start each run afresh).</summary>
    private static void ResetRegistry()
    {
        m_Managers.Clear();
        m_GameManager = null;
    }

    private IController Controller => m_controller!;
}
