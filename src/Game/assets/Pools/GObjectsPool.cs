using Engine;

namespace Quenzar;

/// <summary>One <see cref="GObjectPool"/> per template name; templates of the same name share a pool.</summary>
public sealed class GObjectsPool
{
    private Dictionary<string, GObjectPool>? m_pools = new();
    private Transform? m_releaseRoot;
    private Transform? m_getRoot;

    private Dictionary<string, GObjectPool> Pools => m_pools ?? throw new ObjectDisposedException(nameof(GObjectsPool));

    /// <summary>The roots of the pools made from now on; existing pools keep theirs.</summary>
    public void InitRoot(Transform? releaseRoot = null, Transform? getRoot = null)
    {
        m_releaseRoot = releaseRoot;
        m_getRoot = getRoot;
    }

    public SceneObject Get(SceneObject prefab)
    {
        if (!Pools.TryGetValue(prefab.Name, out var pool))
        {
            pool = RegisterNew(prefab);
        }

        return pool.Get();
    }

    /// <summary>The first pool holding the object takes it back; an object no pool made is ignored.</summary>
    public void Release(SceneObject obj) =>
        Pools.Values.FirstOrDefault(pool => pool.Contains(obj))?.Release(obj);

    public void ReleaseAll()
    {
        foreach (var pool in Pools.Values)
        {
            pool.ReleaseAll();
        }
    }

    public void ClearPool(SceneObject prefab)
    {
        if (Pools.Remove(prefab.Name, out var pool))
        {
            pool.Clear();
        }
    }

    public void Clear()
    {
        foreach (var pool in Pools.Values)
        {
            pool.Clear();
        }

        Pools.Clear();
    }

    public void Dispose()
    {
        Clear();
        m_pools = null;
    }

    private GObjectPool RegisterNew(SceneObject prefab)
    {
        var pool = new GObjectPool(prefab, m_releaseRoot, m_getRoot);
        Pools.Add(prefab.Name, pool);
        return pool;
    }
}
