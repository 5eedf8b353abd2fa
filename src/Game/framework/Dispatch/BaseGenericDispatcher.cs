namespace Quenzar;

/// <summary>
/// A self-typed singleton dispatcher keyed by integer ids whose listeners take none to four typed arguments.
/// One id may carry listeners of several shapes; a dispatch calls each listener only when its shape matches
/// the dispatch's arguments. A lone listener is called unguarded (a mismatch or an exception reaches the
/// sender); two or more are called from a snapshot, each under its own guard.
/// </summary>
public abstract class BaseGenericDispatcher<T> : IDisposable
    where T : BaseGenericDispatcher<T>, new()
{
    private static T? m_instance;

    static BaseGenericDispatcher() => GlobalState.Register(typeof(T), GlobalStateStage.Dispatchers, static () => m_instance?.Dispose());

    // The payload is the call itself: it receives a listener and invokes it with the dispatch's arguments.
    private ListenerTables<int, Action<Delegate>, Delegate>? listeners = new(static (listener, call) => call(listener));

    protected BaseGenericDispatcher()
    {
    }

    public static T Instance => m_instance ??= new T();

    private ListenerTables<int, Action<Delegate>, Delegate> Listeners => listeners ?? throw new ObjectDisposedException(typeof(T).Name);

    public void AddListener(int msgId, Action callback) => AddListener(msgId, (Delegate)callback);

    public void AddListener<T1>(int msgId, Action<T1> callback) => AddListener(msgId, (Delegate)callback);

    public void AddListener<T1, T2>(int msgId, Action<T1, T2> callback) => AddListener(msgId, (Delegate)callback);

    public void AddListener<T1, T2, T3>(int msgId, Action<T1, T2, T3> callback) => AddListener(msgId, (Delegate)callback);

    public void AddListener<T1, T2, T3, T4>(int msgId, Action<T1, T2, T3, T4> callback) => AddListener(msgId, (Delegate)callback);

    /// <summary>Appends any callable; it is called only by a dispatch whose arguments fit it.</summary>
    public void AddListener(int msgId, Delegate callback) => Listeners.Add(msgId, callback);

    public void RemoveListener(int msgId, Action callback) => RemoveAny(msgId, callback);

    public void RemoveListener<T1>(int msgId, Action<T1> callback) => RemoveAny(msgId, callback);

    public void RemoveListener<T1, T2>(int msgId, Action<T1, T2> callback) => RemoveAny(msgId, callback);

    public void RemoveListener<T1, T2, T3>(int msgId, Action<T1, T2, T3> callback) => RemoveAny(msgId, callback);

    public void RemoveListener<T1, T2, T3, T4>(int msgId, Action<T1, T2, T3, T4> callback) => RemoveAny(msgId, callback);

    public void Dispatch(int msgId) =>
        Listeners.Deliver(msgId, static listener => As<Action>(listener)());

    public void Dispatch<T1>(int msgId, T1 arg1) =>
        Listeners.Deliver(msgId, listener => As<Action<T1>>(listener)(arg1));

    public void Dispatch<T1, T2>(int msgId, T1 arg1, T2 arg2) =>
        Listeners.Deliver(msgId, listener => As<Action<T1, T2>>(listener)(arg1, arg2));

    public void Dispatch<T1, T2, T3>(int msgId, T1 arg1, T2 arg2, T3 arg3) =>
        Listeners.Deliver(msgId, listener => As<Action<T1, T2, T3>>(listener)(arg1, arg2, arg3));

    public void Dispatch<T1, T2, T3, T4>(int msgId, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        Listeners.Deliver(msgId, listener => As<Action<T1, T2, T3, T4>>(listener)(arg1, arg2, arg3, arg4));

    /// <summary>Whether the id has any listener.</summary>
    public bool HasListeners(int msgId) => Listeners.HasListeners(msgId);

    /// <summary>Forgets the singleton and drops the table; the next <see cref="Instance"/> is a fresh dispatcher.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }

        listeners?.Clear();
        listeners = null;
        GC.SuppressFinalize(this);
    }

    private void RemoveAny(int msgId, Delegate callback) => Listeners.Remove(msgId, callback);

    private static TAction As<TAction>(Delegate listener)
        where TAction : Delegate =>
        listener as TAction ?? throw new InvalidCastException(
            $"Listener {listener.Method.Name} takes ({ShapeOf(listener)}), the dispatch passes {typeof(TAction).Name}");

    private static string ShapeOf(Delegate listener) =>
        string.Join(", ", listener.Method.GetParameters().Select(parameter => parameter.ParameterType.Name));
}
