namespace Quenzar;

/// <summary>A listener of a server message; it converts the message to the class it expects.</summary>
public delegate void OnProtoMsgEvent(BaseS2CJsonProto protoMsg);

/// <summary>
/// Queues the received server messages and delivers at most <c>maxHandleCount</c> of them per frame to
/// the listeners of their name: priority, then normal, then once listeners. Main thread only.
/// Every message, and every listener, is delivered under its own guard: a failing listener is logged and
/// neither the message's other listeners nor the rest of the frame's batch are lost.
/// </summary>
public sealed class WSNetDispatcher : SingletonMono<WSNetDispatcher>
{
    private readonly Queue<BaseS2CJsonProto> protoMsgQueue = new();
    private readonly ListenerTables<string, BaseS2CJsonProto, OnProtoMsgEvent> listeners = new(CallGuarded);
    private int maxHandleCount = 10;
    private BaseS2CJsonProto?[] protoMsgDispatchArray = new BaseS2CJsonProto?[10];
    private int currNeedHandleCount;
    private List<string> logIgnoreList = new();

    public override string? ParentRootName => AppObjConst.DispatcherGoName;

    /// <summary>Messages received and not yet delivered.</summary>
    public int QueuedCount => protoMsgQueue.Count;

    /// <summary>Sets the batch size and the shared list of names whose delivery is not logged.</summary>
    public void Init(int maxHandleCount, List<string> logIgnoreList)
    {
        this.maxHandleCount = Math.Max(1, maxHandleCount);
        this.logIgnoreList = logIgnoreList;
        protoMsgDispatchArray = new BaseS2CJsonProto?[this.maxHandleCount];
    }

    public void Dispatch(BaseS2CJsonProto protoMsg) => protoMsgQueue.Enqueue(protoMsg);

    public void AddPriorityListener(string msgId, OnProtoMsgEvent listener) => listeners.AddPriority(msgId, listener);

    public void AddListener(string msgId, OnProtoMsgEvent listener) => listeners.Add(msgId, listener);

    public void AddOnceListener(string msgId, OnProtoMsgEvent listener) => listeners.AddOnce(msgId, listener);

    public void RemovePriorityListener(string msgId, OnProtoMsgEvent listener) => listeners.RemovePriority(msgId, listener);

    public void RemoveListener(string msgId, OnProtoMsgEvent listener) => listeners.Remove(msgId, listener);

    public void RemoveOnceListener(string msgId, OnProtoMsgEvent listener) => listeners.RemoveOnce(msgId, listener);

    public void ClearProtoMsg()
    {
        protoMsgQueue.Clear();
        LogUtil.Log("[WSNetDispatcher]ClearProtoMsg");
    }

    /// <summary>Empties the queue and the listener tables.</summary>
    public void Clear()
    {
        protoMsgQueue.Clear();
        listeners.Clear();
    }

    protected override void OnUpdate()
    {
        if (protoMsgQueue.Count == 0)
        {
            return;
        }

        currNeedHandleCount = 0;
        while (currNeedHandleCount < maxHandleCount && protoMsgQueue.TryDequeue(out var protoMsg))
        {
            protoMsgDispatchArray[currNeedHandleCount++] = protoMsg;
        }

        for (var i = 0; i < currNeedHandleCount; i++)
        {
            var protoMsg = protoMsgDispatchArray[i]!;
            protoMsgDispatchArray[i] = null;
            try
            {
                DispatchResponse(protoMsg);
            }
            catch (Exception exception)
            {
                LogUtil.LogErrorFormat("[WSNetDispatcher]DispatchResponse: {0} Exception: {1}", protoMsg.type, exception);
            }
        }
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

    private void DispatchResponse(BaseS2CJsonProto protoMsg)
    {
        var name = protoMsg.type ?? string.Empty;
        if (!string.IsNullOrEmpty(protoMsg.err))
        {
            var head = string.Format(System.Globalization.CultureInfo.InvariantCulture, "[WSNetDispatcher]DispatchResponse: {0} Error: {1}", name, protoMsg.err);
            LogUtil.LogErrorFormat("{0}\n{1}", head, ProtoLogText.Mask(protoMsg.GetJson()));
        }
        else if (!logIgnoreList.Contains(name))
        {
            LogUtil.LogFormat("{0}\n{1}", "[WSNetDispatcher]DispatchResponse: " + name, ProtoLogText.Mask(protoMsg.GetJson()));
        }

        listeners.Deliver(name, protoMsg);
    }
}
