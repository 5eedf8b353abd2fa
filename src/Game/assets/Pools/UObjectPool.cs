using Engine;

namespace Quenzar;

/// <summary>
/// Wrappers of type <typeparamref name="T"/>, each around one copy of a template. A wrapper is free while its
/// <see cref="ReusbleUObject.IsActive"/> is false, so only this pool's <see cref="Release"/> frees it.
/// </summary>
public sealed class UObjectPool<T>
    where T : ReusbleUObject, new()
{
    private readonly PoolRoots roots;
    private List<T>? m_objects = new();
    private SceneObject? m_prefab;

    public UObjectPool(Component componentPrefab, Transform? releaseRoot = null, Transform? getRoot = null)
        : this(componentPrefab.SceneObject, releaseRoot, getRoot)
    {
    }

    public UObjectPool(SceneObject prefab, Transform? releaseRoot = null, Transform? getRoot = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        m_prefab = prefab;
        roots = new PoolRoots(prefab, releaseRoot, getRoot);
    }

    public IReadOnlyList<T> Objects => Live;

    private List<T> Live => m_objects ?? throw new ObjectDisposedException(nameof(UObjectPool<T>));

    /// <summary>The first free wrapper, or a new one (initialised once); its object active, the wrapper handed out.</summary>
    public T Get()
    {
        var wrapper = Live.Find(candidate => !candidate.IsActive);
        if (wrapper is null)
        {
            wrapper = new T { gameObject = EngineUtil.Instantiate(m_prefab ?? throw new ObjectDisposedException(nameof(UObjectPool<T>))) };
            wrapper.Init();
            Live.Add(wrapper);
        }

        roots.PlaceForGet(wrapper.gameObject!);
        wrapper.Get();
        return wrapper;
    }

    /// <summary>Hands a wrapper back; one this pool did not make is ignored.</summary>
    public void Release(T obj)
    {
        if (!Contains(obj))
        {
            return;
        }

        if (obj.gameObject != null)
        {
            roots.PlaceForRelease(obj.gameObject);
        }

        obj.Release();
    }

    public bool Contains(T obj) => Live.Contains(obj);

    public void ReleaseAll()
    {
        foreach (var wrapper in Live.Where(wrapper => wrapper.IsActive).ToList())
        {
            Release(wrapper);
        }
    }

    public void ClearNotActive()
    {
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (!Live[i].IsActive)
            {
                DelObj(Live[i]);
                Live.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        foreach (var wrapper in Live)
        {
            DelObj(wrapper);
        }

        Live.Clear();
    }

    public void Dispose()
    {
        Clear();
        m_objects = null;
        m_prefab = null;
    }

    private static void DelObj(T obj)
    {
        EngineUtil.Destroy(obj.gameObject);
        obj.Destroy();
    }
}
