namespace LuaHost;

/// <summary>
/// The listeners of one event id, in calling order. Changes made while a trigger walks them wait until the
/// outermost trigger ends; a trigger walks a snapshot, so a nested trigger cannot disturb it.
/// </summary>
public sealed class QuibEventListenerInfoManager(object eventType)
{
    private readonly List<QuibEventChangeInfo> changes = [];
    private int invokingDepth;

    public object eventType { get; } = eventType;

    public bool isInvoking => invokingDepth > 0;

    public List<QuibEventListenerInfo> list { get; } = [];

    public void Add(Delegate del, int priority)
    {
        CheckDelegateType(del, "add");
        var info = new QuibEventListenerInfo(del, priority);
        if (isInvoking)
        {
            changes.Add(new QuibEventChangeInfo(true, info));
            return;
        }

        var sort = NeedSort(priority);
        list.Add(info);
        if (sort)
        {
            SortByPriority();
        }
    }

    public void Remove(Delegate del)
    {
        CheckDelegateType(del, "remove");
        if (isInvoking)
        {
            changes.Add(new QuibEventChangeInfo(false, del));
            return;
        }

        list.RemoveAll(info => info.del.Equals(del));
    }

    /// <summary>The handlers as they stand at the start of the trigger; changes apply once the outermost walk ends.</summary>
    public IEnumerable<Delegate> Walk()
    {
        var snapshot = list.Select(info => info.del).ToArray();
        invokingDepth++;
        try
        {
            foreach (var del in snapshot)
            {
                yield return del;
            }
        }
        finally
        {
            // Also after a mismatched trigger, so the id keeps working.
            invokingDepth--;
            if (invokingDepth == 0)
            {
                ApplyChanges();
            }
        }
    }

    public void ApplyChanges()
    {
        if (changes.Count == 0)
        {
            return;
        }

        foreach (var change in changes)
        {
            if (change.isAdd)
            {
                list.Add((QuibEventListenerInfo)change.arg);
            }
            else
            {
                var del = (Delegate)change.arg;
                list.RemoveAll(info => info.del.Equals(del));
            }
        }

        changes.Clear();
        SortByPriority();
    }

    // The braces are part of the message text.
    private void CheckDelegateType(Delegate del, string info)
    {
        _ = info;
        if (list.Count > 0 && list[0].del.GetType() != del.GetType())
        {
            throw new EventException(
                "Try to {info} not correct event {this.eventType}. Current type is {this.list[0].del.GetType().Name}, arg type is {del.GetType().Name}.");
        }
    }

    private bool NeedSort(int priority) =>
        list.Count > 0 && !(list[0].priority == list[^1].priority && list[0].priority == priority);

    // Stable, so listeners of one priority keep the order they were added in.
    private void SortByPriority()
    {
        var sorted = list.OrderBy(info => info.priority).ToList();
        list.Clear();
        list.AddRange(sorted);
    }
}
