namespace Quenzar;

/// <summary>
/// Reacts to controller, model and server messages. The constructor runs <see cref="Init"/>, so
/// <see cref="ctrlName"/> is still null inside <see cref="OnInit"/>.
/// </summary>
public abstract class BaseCtrl
{
    public string? ctrlName;

    protected CtrlDispatcher ctrlDispatcher = null!;
    protected ModelDispatcher modelDispatcher = null!;

    /// <summary>The game-server client's message dispatcher; none until that client's singletons exist.</summary>
    protected IServerMessageDispatcher? wsNetDispatcher;

    /// <summary>Finds the game-server client's message dispatcher for <see cref="Assignment"/>; installed by <c>GameHooks</c>.</summary>
    public static Func<IServerMessageDispatcher?>? WSNetDispatcherHook { get; set; }

    protected BaseCtrl()
    {
        Init();
    }

    public virtual void Dispose()
    {
        RemoveListener();
        RemoveServerListener();
        OnDispose();
    }

    protected virtual void Assignment()
    {
        ctrlDispatcher = CtrlDispatcher.Instance;
        modelDispatcher = ModelDispatcher.Instance;
        wsNetDispatcher = WSNetDispatcherHook?.Invoke();
    }

    protected virtual void Init()
    {
        Assignment();
        AddListener();
        AddServerListener();
        OnInit();
    }

    protected abstract void OnInit();

    protected abstract void OnDispose();

    protected abstract void AddListener();

    protected abstract void RemoveListener();

    protected abstract void AddServerListener();

    protected abstract void RemoveServerListener();
}
