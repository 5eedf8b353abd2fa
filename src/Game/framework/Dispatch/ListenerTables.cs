namespace Quenzar;

/// <summary>
/// The listener contract shared by the framework's dispatchers: priority, normal and once tables keyed by
/// message id, called in that order. A lone listener of a table is called unguarded, so its exception
/// reaches the caller; two or more are called from a pooled snapshot, each under its own guard. The tables
/// are read and changed under one lock, so any thread may add, remove or ask; listeners run outside it.
/// </summary>
public sealed class ListenerTables<TMsg, TParam, TListener>
    where TMsg : notnull
    where TListener : Delegate
{
    private readonly object gate = new();
    private readonly Action<TListener, TParam> invoke;
    private readonly Dictionary<TMsg, List<TListener>> priority = new();
    private readonly Dictionary<TMsg, List<TListener>> normal = new();
    private readonly Dictionary<TMsg, List<TListener>> once = new();

    /// <param name="invoke">Calls one listener with the payload.</param>
    public ListenerTables(Action<TListener, TParam> invoke) => this.invoke = invoke;

    public void AddPriority(TMsg msgId, TListener listener) => Add(priority, msgId, listener);

    public void Add(TMsg msgId, TListener listener) => Add(normal, msgId, listener);

    public void AddOnce(TMsg msgId, TListener listener) => Add(once, msgId, listener);

    public void RemovePriority(TMsg msgId, TListener listener) => Remove(priority, msgId, listener);

    public void Remove(TMsg msgId, TListener listener) => Remove(normal, msgId, listener);

    public void RemoveOnce(TMsg msgId, TListener listener) => Remove(once, msgId, listener);

    /// <summary>True when any table holds a listener for the id.</summary>
    public bool HasListeners(TMsg msgId)
    {
        lock (gate)
        {
            return priority.ContainsKey(msgId) || normal.ContainsKey(msgId) || once.ContainsKey(msgId);
        }
    }

    /// <summary>Calls the id's priority, normal and once listeners, then drops the id's once list.</summary>
    public void Deliver(TMsg msgId, TParam param)
    {
        CallTable(priority, msgId, param);
        CallTable(normal, msgId, param);
        CallTable(once, msgId, param);
        lock (gate)
        {
            if (once.Remove(msgId, out var consumed))
            {
                ListPool<TListener>.Release(consumed);
            }
        }
    }

    /// <summary>Empties the tables; their lists are dropped, not returned to the pool.</summary>
    public void Clear()
    {
        lock (gate)
        {
            priority.Clear();
            normal.Clear();
            once.Clear();
        }
    }

    private void Add(Dictionary<TMsg, List<TListener>> table, TMsg msgId, TListener listener)
    {
        lock (gate)
        {
            if (!table.TryGetValue(msgId, out var list))
            {
                list = ListPool<TListener>.Get();
                table[msgId] = list;
            }

            list.Add(listener);
        }
    }

    private void Remove(Dictionary<TMsg, List<TListener>> table, TMsg msgId, TListener listener)
    {
        lock (gate)
        {
            if (!table.TryGetValue(msgId, out var list) || !list.Remove(listener) || list.Count > 0)
            {
                return;
            }

            table.Remove(msgId);
            ListPool<TListener>.Release(list);
        }
    }

    private void CallTable(Dictionary<TMsg, List<TListener>> table, TMsg msgId, TParam param)
    {
        TListener? lone = null;
        List<TListener>? snapshot = null;
        lock (gate)
        {
            if (!table.TryGetValue(msgId, out var list))
            {
                return;
            }

            if (list.Count == 1)
            {
                lone = list[0];
            }
            else
            {
                snapshot = ListPool<TListener>.Get();
                snapshot.AddRange(list);
            }
        }

        if (lone is not null)
        {
            invoke(lone, param);
            return;
        }

        foreach (var listener in snapshot!)
        {
            try
            {
                invoke(listener, param);
            }
            catch (Exception ex)
            {
                LogUtil.LogError(ex);
            }
        }

        ListPool<TListener>.Release(snapshot);
    }
}
