namespace Quenzar;

/// <summary>
/// A queued dispatcher as a component singleton under "[EngineSingleton]"/"[Dispatcher]": messages raised on
/// any thread wait for the per-frame drain, which delivers them on the main thread.
/// </summary>
public abstract class BaseMainThreadDispatcher<T, Msg, Param> : SingletonMono<T>
    where T : BaseMainThreadDispatcher<T, Msg, Param>
    where Msg : notnull
{
    private readonly QueuedDispatcher<Msg, Param> queue = new();

    public override string? ParentRootName => AppObjConst.DispatcherGoName;

    /// <summary>Messages waiting for the next drain.</summary>
    public int QueuedCount => queue.QueuedCount;

    public void AddPriorityListener(Msg msgId, Action<Param> listener) => queue.AddPriorityListener(msgId, listener);

    public void AddListener(Msg msgId, Action<Param> listener) => queue.AddListener(msgId, listener);

    public void AddOnceListener(Msg msgId, Action<Param> listener) => queue.AddOnceListener(msgId, listener);

    public void RemovePriorityListener(Msg msgId, Action<Param> listener) => queue.RemovePriorityListener(msgId, listener);

    public void RemoveListener(Msg msgId, Action<Param> listener) => queue.RemoveListener(msgId, listener);

    public void RemoveOnceListener(Msg msgId, Action<Param> listener) => queue.RemoveOnceListener(msgId, listener);

    /// <summary>Safe from any thread; delivered at the next drain when the id has a listener now.</summary>
    public void Dispatch(Msg msgId, Param param) => queue.Dispatch(msgId, param);

    /// <summary>Drops the queued messages and the listeners; the dispatcher stays.</summary>
    public void Clear() => queue.Clear();

    protected override void OnUpdate() => queue.Drain();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        queue.Clear();
    }
}
