namespace Quenzar;

/// <summary>
/// The queue and listener logic of a main-thread dispatcher. <see cref="Dispatch"/> may run on any thread:
/// a message whose id has no listener at that moment is dropped, any other is queued. <see cref="Drain"/>,
/// called once per frame on the main thread, delivers the queued messages in order with the listener
/// contract of the synchronous dispatchers; messages queued while it runs are delivered in the same drain.
/// </summary>
public sealed class QueuedDispatcher<TMsg, TParam>
    where TMsg : notnull
{
    private readonly object m_lock = new();
    private readonly Queue<MainThreadMsgClass> m_msgQueue = new();
    private readonly ListenerTables<TMsg, TParam, Action<TParam>> tables = new(static (listener, param) => listener(param));

    /// <summary>Messages waiting for the next drain.</summary>
    public int QueuedCount
    {
        get
        {
            lock (m_lock)
            {
                return m_msgQueue.Count;
            }
        }
    }

    public void AddPriorityListener(TMsg msgId, Action<TParam> listener) => tables.AddPriority(msgId, listener);

    public void AddListener(TMsg msgId, Action<TParam> listener) => tables.Add(msgId, listener);

    public void AddOnceListener(TMsg msgId, Action<TParam> listener) => tables.AddOnce(msgId, listener);

    public void RemovePriorityListener(TMsg msgId, Action<TParam> listener) => tables.RemovePriority(msgId, listener);

    public void RemoveListener(TMsg msgId, Action<TParam> listener) => tables.Remove(msgId, listener);

    public void RemoveOnceListener(TMsg msgId, Action<TParam> listener) => tables.RemoveOnce(msgId, listener);

    /// <summary>Queues the message when its id has a listener now; otherwise it is gone.</summary>
    public void Dispatch(TMsg msgId, TParam param)
    {
        if (!tables.HasListeners(msgId))
        {
            return;
        }

        lock (m_lock)
        {
            m_msgQueue.Enqueue(new MainThreadMsgClass(msgId, param));
        }
    }

    /// <summary>
    /// Delivers every queued message, never holding the lock while listeners run. A lone listener's
    /// exception leaves the drain; the messages after it wait for the next one.
    /// </summary>
    public void Drain()
    {
        while (TryDequeue(out var message))
        {
            tables.Deliver(message.currMsgId, message.currParam);
        }
    }

    /// <summary>Drops the queued messages, then the listeners.</summary>
    public void Clear()
    {
        lock (m_lock)
        {
            m_msgQueue.Clear();
        }

        tables.Clear();
    }

    private bool TryDequeue(out MainThreadMsgClass message)
    {
        lock (m_lock)
        {
            return m_msgQueue.TryDequeue(out message!);
        }
    }

    /// <summary>One queued message.</summary>
    public sealed record MainThreadMsgClass(TMsg currMsgId, TParam currParam);
}
