using System.Diagnostics;
using Engine;

namespace Quenzar;

/// <summary>A listener of a server message by name; it converts the message to the class it expects.</summary>
public delegate void OnProtoMsgEvent(BaseS2CJsonProto protoMsg);

/// <summary>
/// Where a listener runs among the listeners of its message: all <see cref="Priority"/> ones, then all
/// <see cref="Normal"/> ones, then the <see cref="Once"/> ones, each group in the order of adding.
/// </summary>
public enum ListenerOrder
{
    Priority,
    Normal,
    Once,
}

/// <summary>
/// Queues the received server messages and delivers them on the main thread to the listeners of their name:
/// <c>maxHandleCount</c> a frame, whatever they cost; while the oldest has waited longer than
/// <see cref="MessageLimits.CatchUpAfterSeconds"/>, more within the frame's time budget
/// (<see cref="MessageLimits.FrameBudgetMilliseconds"/>). The rest wait, in order, for the next frame.
/// Arrival listeners hear of a message as it is queued, before the ones in front of it are delivered. A
/// delivered or dropped message frees its place in its socket's receive budget. Every message, and every
/// listener, is delivered under its own guard: a failing listener is logged and neither the message's other
/// listeners nor the rest of the frame's batch are lost.
/// </summary>
public sealed class WSNetDispatcher : SingletonMono<WSNetDispatcher>, IServerMessageDispatcher
{
    private readonly Queue<Waiting> protoMsgQueue = new();
    private readonly ListenerTables<string, BaseS2CJsonProto, OnProtoMsgEvent> listeners = new(CallGuarded);
    private readonly Dictionary<(Delegate Listener, ListenerOrder Order), List<OnProtoMsgEvent>> typedListeners = new();
    private readonly List<Action<BaseS2CJsonProto>> arrivalListeners = new();
    private int maxHandleCount = 10;
    private List<string> logIgnoreList = new();

    public override string? ParentRootName => AppObjConst.DispatcherGoName;

    /// <summary>Messages received and not yet delivered.</summary>
    public int QueuedCount => protoMsgQueue.Count;

    /// <summary>The longest time one frame has spent delivering messages, in milliseconds.</summary>
    public double LongestFrameMilliseconds { get; private set; }

    /// <summary>Starts the longest-frame measure anew (tests measure a stretch of frames).</summary>
    internal void ResetLongestFrame() => LongestFrameMilliseconds = 0;

    /// <summary>Sets the batch size and the shared list of names whose delivery is not logged.</summary>
    public void Init(int maxHandleCount, List<string> logIgnoreList)
    {
        this.maxHandleCount = Math.Max(1, maxHandleCount);
        this.logIgnoreList = logIgnoreList;
    }

    /// <summary>
    /// Adds a listener that hears every message on the main thread as it is queued, before anything waiting in
    /// front of it is delivered: for what must be known as soon as a message has arrived (the heartbeat's
    /// answer), not when its turn comes. Each runs under its own guard.
    /// </summary>
    public void AddArrivalListener(Action<BaseS2CJsonProto> listener) => arrivalListeners.Add(listener);

    public void RemoveArrivalListener(Action<BaseS2CJsonProto> listener) => arrivalListeners.Remove(listener);

    public void Dispatch(BaseS2CJsonProto protoMsg) => Queue(new Waiting(protoMsg, default, EngineTime.UnscaledTime));

    /// <summary>Queues a message read off a socket; its place in the socket's budget is freed once it was delivered.</summary>
    public void Dispatch(BaseS2CJsonProto protoMsg, ReceivedMessage received) => Queue(new Waiting(protoMsg, received, EngineTime.UnscaledTime));

    /// <summary>
    /// Drops every waiting message that was read off a socket, with one line saying how many: a new connection
    /// starts with nothing of the last one in front of its answers. Messages queued by hand stay.
    /// </summary>
    public void DropReceived()
    {
        var dropped = 0;
        for (var left = protoMsgQueue.Count; left > 0; left--)
        {
            var waiting = protoMsgQueue.Dequeue();
            if (waiting.Received.Budget is null)
            {
                protoMsgQueue.Enqueue(waiting);
                continue;
            }

            waiting.Received.Release();
            dropped++;
        }

        if (dropped > 0)
        {
            LogUtil.LogFormat("[WSNetDispatcher]Dropped {0} messages of the last connection, not delivered", dropped);
        }
    }

    public void AddPriorityListener(string msgId, OnProtoMsgEvent listener) => listeners.AddPriority(msgId, listener);

    public void AddListener(string msgId, OnProtoMsgEvent listener) => listeners.Add(msgId, listener);

    public void AddOnceListener(string msgId, OnProtoMsgEvent listener) => listeners.AddOnce(msgId, listener);

    public void RemovePriorityListener(string msgId, OnProtoMsgEvent listener) => listeners.RemovePriority(msgId, listener);

    public void RemoveListener(string msgId, OnProtoMsgEvent listener) => listeners.Remove(msgId, listener);

    public void RemoveOnceListener(string msgId, OnProtoMsgEvent listener) => listeners.RemoveOnce(msgId, listener);

    /// <summary>
    /// Listens to the message of the class <typeparamref name="TMsg"/>, under its wire name (the class name) in
    /// the same tables as the listeners by name; the listener gets the message as that class.
    /// </summary>
    public void AddListener<TMsg>(Action<TMsg> listener, ListenerOrder order = ListenerOrder.Normal)
        where TMsg : BaseS2CJsonProto
    {
        OnProtoMsgEvent? byName = null;
        byName = message =>
        {
            if (order == ListenerOrder.Once)
            {
                Forget(listener, order, byName!);
            }

            if (message is TMsg typed)
            {
                listener(typed);
            }
            else
            {
                LogUtil.LogErrorFormat("[WSNetDispatcher]DispatchResponse: {0} is not a {1}", message.type, typeof(TMsg).Name);
            }
        };
        if (!typedListeners.TryGetValue((listener, order), out var added))
        {
            typedListeners[(listener, order)] = added = new List<OnProtoMsgEvent>();
        }

        added.Add(byName);
        Table(order).Add(typeof(TMsg).Name, byName);
    }

    /// <summary>Removes one adding of the listener with that order; an unknown one is ignored.</summary>
    public void RemoveListener<TMsg>(Action<TMsg> listener, ListenerOrder order = ListenerOrder.Normal)
        where TMsg : BaseS2CJsonProto
    {
        if (typedListeners.TryGetValue((listener, order), out var added))
        {
            var byName = added[0];
            Forget(listener, order, byName);
            Table(order).Remove(typeof(TMsg).Name, byName);
        }
    }

    public void ClearProtoMsg()
    {
        ReleaseQueued();
        LogUtil.Log("[WSNetDispatcher]ClearProtoMsg");
    }

    /// <summary>Empties the queue, the listener tables and the arrival listeners.</summary>
    public void Clear()
    {
        ReleaseQueued();
        listeners.Clear();
        typedListeners.Clear();
        arrivalListeners.Clear();
    }

    protected override void OnUpdate()
    {
        // Messages queued while this frame delivers wait for a later frame.
        var waitingAtStart = protoMsgQueue.Count;
        if (waitingAtStart == 0)
        {
            return;
        }

        var limits = MessageLimits.Current;
        var behindIfQueuedBy = EngineTime.UnscaledTime - limits.CatchUpAfterSeconds;
        var started = Stopwatch.GetTimestamp();
        for (var delivered = 0; delivered < waitingAtStart; delivered++)
        {
            if (delivered >= maxHandleCount
                && (protoMsgQueue.Peek().QueuedAt > behindIfQueuedBy || Stopwatch.GetElapsedTime(started).TotalMilliseconds >= limits.FrameBudgetMilliseconds))
            {
                break;
            }

            var waiting = protoMsgQueue.Dequeue();
            try
            {
                DispatchResponse(waiting.Message);
            }
            catch (Exception exception)
            {
                LogUtil.LogErrorFormat("[WSNetDispatcher]DispatchResponse: {0} Exception: {1}", waiting.Message.type, exception);
            }
            finally
            {
                waiting.Received.Release();
            }
        }

        LongestFrameMilliseconds = Math.Max(LongestFrameMilliseconds, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Clear();
    }

    private static void CallGuarded(OnProtoMsgEvent listener, BaseS2CJsonProto protoMsg)
    {
        try
        {
            listener(protoMsg);
        }
        catch (Exception exception)
        {
            LogUtil.LogErrorFormat("[WSNetDispatcher]DispatchResponse: {0} Listener Exception: {1}", protoMsg.type, exception);
        }
    }

    private void Forget(Delegate listener, ListenerOrder order, OnProtoMsgEvent byName)
    {
        if (typedListeners.TryGetValue((listener, order), out var added) && added.Remove(byName) && added.Count == 0)
        {
            typedListeners.Remove((listener, order));
        }
    }

    // The adding and removing of the table the order names.
    private (Action<string, OnProtoMsgEvent> Add, Action<string, OnProtoMsgEvent> Remove) Table(ListenerOrder order) => order switch
    {
        ListenerOrder.Priority => (listeners.AddPriority, listeners.RemovePriority),
        ListenerOrder.Once => (listeners.AddOnce, listeners.RemoveOnce),
        _ => (listeners.Add, listeners.Remove),
    };

    // Dropped messages free their sockets' budgets, so no receive loop waits on them.
    private void ReleaseQueued()
    {
        while (protoMsgQueue.TryDequeue(out var waiting))
        {
            waiting.Received.Release();
        }
    }

    private void Queue(Waiting waiting)
    {
        protoMsgQueue.Enqueue(waiting);
        for (var i = 0; i < arrivalListeners.Count; i++)
        {
            try
            {
                arrivalListeners[i](waiting.Message);
            }
            catch (Exception exception)
            {
                LogUtil.LogErrorFormat("[WSNetDispatcher]Arrived: {0} Listener Exception: {1}", waiting.Message.type, exception);
            }
        }
    }

    private void DispatchResponse(BaseS2CJsonProto protoMsg)
    {
        var name = protoMsg.type ?? string.Empty;
        if (!string.IsNullOrEmpty(protoMsg.err))
        {
            var head = string.Format(System.Globalization.CultureInfo.InvariantCulture, "[WSNetDispatcher]DispatchResponse: {0} Error: {1}", name, protoMsg.err);
            LogUtil.LogErrorFormat("{0}\n{1}", head, ProtoLogText.Quote(protoMsg.GetRawJson()));
        }
        else if (!logIgnoreList.Contains(name))
        {
            LogUtil.LogFormat("{0}\n{1}", "[WSNetDispatcher]DispatchResponse: " + name, ProtoLogText.Quote(protoMsg.GetRawJson()));
        }

        listeners.Deliver(name, protoMsg);
    }

    private readonly record struct Waiting(BaseS2CJsonProto Message, ReceivedMessage Received, float QueuedAt);
}
