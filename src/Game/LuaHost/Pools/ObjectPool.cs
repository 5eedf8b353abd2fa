using Engine;

namespace LuaHost;

/// <summary>A stack of released objects with get and release actions; it never creates objects.</summary>
public class ObjectPool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease)
{
    private readonly Stack<T> m_Stack = new();

    /// <summary>Never changed by the pool, so it stays 0 (and <see cref="countActive"/> is the negative of <see cref="countInactive"/>).</summary>
    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    /// <summary>The most recently released object; an empty pool throws.</summary>
    public T Get()
    {
        var element = m_Stack.Pop();
        actionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            EngineLog.Error("Internal error. Trying to destroy object that is already released to pool.");
        }

        actionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>Settings of one pool: name, template, size, fixed size. Kept for the scripts; nothing reads it.</summary>
public class PoolInfo
{
    public string poolName = string.Empty;
    public SceneObject? prefab;
    public int poolSize;
    public bool fixedSize;
}
