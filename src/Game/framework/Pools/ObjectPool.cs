namespace Quenzar;

/// <summary>
/// A last-in-first-out pool of reusable objects with optional actions on get and on release and no
/// capacity limit. An object already waiting in the pool is never pushed a second time, so a double
/// release cannot hand one object to two takers.
/// </summary>
public sealed class ObjectPool<T>
    where T : class, new()
{
    public const string DoubleReleaseError = "[ObjectPool]error. Trying to destroy object that is already released to pool.";

    // Taken and released from the dispatchers' any-thread paths too; the lock keeps the stack whole.
    private readonly object gate = new();
    private Stack<T> m_Stack = new();
    private HashSet<T> waiting = new(ReferenceEqualityComparer.Instance);
    private Action<T>? m_ActionOnGet;
    private Action<T>? m_ActionOnRelease;

    public ObjectPool()
    {
    }

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Objects this pool has created.</summary>
    public int countAll { get; private set; }

    /// <summary>Objects handed out and not yet returned.</summary>
    public int countActive => countAll - countInactive;

    /// <summary>Objects waiting for reuse.</summary>
    public int countInactive
    {
        get
        {
            lock (gate)
            {
                return m_Stack.Count;
            }
        }
    }

    public T Get()
    {
        T element;
        lock (gate)
        {
            if (m_Stack.TryPop(out var waitingElement))
            {
                waiting.Remove(waitingElement);
                element = waitingElement;
            }
            else
            {
                element = new T();
                countAll++;
            }
        }

        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        lock (gate)
        {
            if (waiting.Contains(element))
            {
                LogUtil.LogError(DoubleReleaseError);
                return;
            }
        }

        m_ActionOnRelease?.Invoke(element);
        lock (gate)
        {
            if (waiting.Add(element))
            {
                m_Stack.Push(element);
            }
        }
    }

    /// <summary>Lets go of the waiting objects; <see cref="countAll"/> keeps counting them.</summary>
    public void Clear()
    {
        lock (gate)
        {
            m_Stack.Clear();
            waiting.Clear();
        }
    }

    /// <summary>Drops the waiting objects and both actions; the pool is not used afterwards.</summary>
    public void Dispose()
    {
        Clear();
        m_ActionOnGet = null;
        m_ActionOnRelease = null;
        m_Stack = null!;
        waiting = null!;
    }
}
