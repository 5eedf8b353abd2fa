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

    /// <summary>
    /// Takes the dispatchers. The game-server client's websocket dispatcher joins them here once that client
    /// exists; until then server listeners have nothing to bind to.
    /// </summary>
    protected virtual void Assignment()
    {
        ctrlDispatcher = CtrlDispatcher.Instance;
        modelDispatcher = ModelDispatcher.Instance;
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
