namespace Quenzar;

/// <summary>
/// The three-table dispatcher as a plain object its owner creates and keeps, for the private events of one
/// object; the payload is untyped.
/// </summary>
public class Dispatcher<Msg> : IDisposable
    where Msg : notnull
{
    public delegate void OnEvent(object? param);

    private ListenerTables<Msg, object?, OnEvent>? tables = new(static (listener, param) => listener(param));

    private ListenerTables<Msg, object?, OnEvent> Tables => tables ?? throw new ObjectDisposedException(GetType().Name);

    public void AddPriorityListener(Msg msgId, OnEvent listener) => Tables.AddPriority(msgId, listener);

    public void AddListener(Msg msgId, OnEvent listener) => Tables.Add(msgId, listener);

    public void AddOnceListener(Msg msgId, OnEvent listener) => Tables.AddOnce(msgId, listener);

    public void RemovePriorityListener(Msg msgId, OnEvent listener) => Tables.RemovePriority(msgId, listener);

    public void RemoveListener(Msg msgId, OnEvent listener) => Tables.Remove(msgId, listener);

    public void RemoveOnceListener(Msg msgId, OnEvent listener) => Tables.RemoveOnce(msgId, listener);

    public void Dispatch(Msg msgId, object? param) => Tables.Deliver(msgId, param);

    public void Clear() => Tables.Clear();

    /// <summary>Empties and drops the tables; the dispatcher is not used afterwards.</summary>
    public virtual void Dispose()
    {
        tables?.Clear();
        tables = null;
        GC.SuppressFinalize(this);
    }
}
