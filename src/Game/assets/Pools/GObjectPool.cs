using Engine;

namespace Quenzar;

/// <summary>
/// Copies of one scene-object template for reuse. A copy is free while it is inactive, so a copy that other
/// code deactivates becomes free too. Copies are destroyed only through the pool.
/// </summary>
public sealed class GObjectPool
{
    private readonly PoolRoots roots;
    private List<SceneObject>? m_objects = new();
    private SceneObject? m_prefab;

    public GObjectPool(SceneObject prefab, Transform? releaseRoot = null, Transform? getRoot = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        m_prefab = prefab;
        roots = new PoolRoots(prefab, releaseRoot, getRoot);
    }

    public IReadOnlyList<SceneObject> Objects => Live;

    private List<SceneObject> Live => m_objects ?? throw new ObjectDisposedException(nameof(GObjectPool));

    /// <summary>The first free copy in creation order, or a new one; active and under the get root.</summary>
    public SceneObject Get()
    {
        // A copy destroyed elsewhere stays listed but is never handed out again.
        var copy = Live.Find(candidate => candidate != null && !candidate.ActiveSelf);
        if (copy is null)
        {
            copy = EngineUtil.Instantiate(m_prefab ?? throw new ObjectDisposedException(nameof(GObjectPool)));
            Live.Add(copy);
        }

        roots.PlaceForGet(copy);
        return copy;
    }

    /// <summary>Hands a copy back; an object this pool did not make is ignored.</summary>
    public void Release(SceneObject obj)
    {
        if (Contains(obj) && obj != null)
        {
            roots.PlaceForRelease(obj);
        }
    }

    public bool Contains(SceneObject obj) => Live.Contains(obj);

    public void ReleaseAll()
    {
        foreach (var copy in Live.Where(copy => copy != null && copy.ActiveSelf).ToList())
        {
            Release(copy);
        }
    }

    /// <summary>Destroys and forgets every free copy.</summary>
    public void ClearNotActive()
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            var copy = Live[i];
            if (copy == null || !copy.ActiveSelf)
            {
                DelObj(copy);
                Live.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        foreach (var copy in Live)
        {
            DelObj(copy);
        }

        Live.Clear();
    }

    public void Dispose()
    {
        Clear();
        m_objects = null;
        m_prefab = null;
    }

    private static void DelObj(SceneObject? obj) => EngineUtil.Destroy(obj);
}
