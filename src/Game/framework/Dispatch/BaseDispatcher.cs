namespace Quenzar;

/// <summary>
/// A synchronous message dispatcher, one singleton per concrete class: <see cref="Dispatch"/> calls every
/// listener of the id on the caller's thread before it returns.
/// </summary>
public abstract class BaseDispatcher<T, Msg, Param> : IDisposable
    where T : BaseDispatcher<T, Msg, Param>, new()
    where Msg : notnull
{
    public delegate void OnEvent(Param param);

    private static T? m_instance;

    static BaseDispatcher() => GlobalState.Register(typeof(T), GlobalStateStage.Dispatchers, static () => m_instance?.Dispose());
    private ListenerTables<Msg, Param, OnEvent>? tables = new(static (listener, param) => listener(param));

    protected BaseDispatcher()
    {
    }

    /// <summary>The singleton of <typeparamref name="T"/>, made on first use and again after <see cref="Dispose"/>.</summary>
    public static T Instance => m_instance ??= new T();

    private ListenerTables<Msg, Param, OnEvent> Tables => tables ?? throw new ObjectDisposedException(typeof(T).Name);

    public void AddPriorityListener(Msg msgId, OnEvent listener) => Tables.AddPriority(msgId, listener);

    public void AddListener(Msg msgId, OnEvent listener) => Tables.Add(msgId, listener);

    public void AddOnceListener(Msg msgId, OnEvent listener) => Tables.AddOnce(msgId, listener);

    public void RemovePriorityListener(Msg msgId, OnEvent listener) => Tables.RemovePriority(msgId, listener);

    public void RemoveListener(Msg msgId, OnEvent listener) => Tables.Remove(msgId, listener);

    public void RemoveOnceListener(Msg msgId, OnEvent listener) => Tables.RemoveOnce(msgId, listener);

    public void Dispatch(Msg msgId, Param param) => Tables.Deliver(msgId, param);

    public void Clear() => Tables.Clear();

    /// <summary>Forgets the singleton and drops the tables; the next <see cref="Instance"/> is a fresh dispatcher.</summary>
    public virtual void Dispose()
    {
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }

        tables?.Clear();
        tables = null;
        GC.SuppressFinalize(this);
    }
}
