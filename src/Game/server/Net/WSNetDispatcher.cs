using System.Diagnostics;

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
/// at most <c>maxHandleCount</c> per frame, and no more once the frame's time budget
/// (<see cref="MessageLimits.FrameBudgetMilliseconds"/>) is spent; the rest wait, in order, for the next frame.
/// A delivered message frees its place in its socket's receive budget. Every message, and every listener,
/// is delivered under its own guard: a failing listener is logged and neither the message's other listeners
/// nor the rest of the frame's batch are lost.
/// </summary>
public sealed class WSNetDispatcher : SingletonMono<WSNetDispatcher>, IServerMessageDispatcher
{
    private readonly Queue<Waiting> protoMsgQueue = new();
    private readonly ListenerTables<string, BaseS2CJsonProto, OnProtoMsgEvent> listeners = new(CallGuarded);
    private readonly Dictionary<(Delegate Listener, ListenerOrder Order), List<OnProtoMsgEvent>> typedListeners = new();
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

    public void Dispatch(BaseS2CJsonProto protoMsg) => protoMsgQueue.Enqueue(new Waiting(protoMsg, default));

    /// <summary>Queues a message read off a socket; its place in the socket's budget is freed once it was delivered.</summary>
    public void Dispatch(BaseS2CJsonProto protoMsg, ReceivedMessage received) => protoMsgQueue.Enqueue(new Waiting(protoMsg, received));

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

    /// <summary>Empties the queue and the listener tables.</summary>
    public void Clear()
    {
        ReleaseQueued();
        listeners.Clear();
        typedListeners.Clear();
    }

    protected override void OnUpdate()
    {
        if (protoMsgQueue.Count == 0)
        {
            return;
        }

        // Messages queued while this batch is delivered wait for a later frame.
        var batch = Math.Min(maxHandleCount, protoMsgQueue.Count);
        var budget = MessageLimits.Current.FrameBudgetMilliseconds;
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < batch && Stopwatch.GetElapsedTime(started).TotalMilliseconds < budget; i++)
        {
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

    private readonly record struct Waiting(BaseS2CJsonProto Message, ReceivedMessage Received);
}
