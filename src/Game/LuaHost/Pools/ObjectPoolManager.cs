using Engine;

namespace LuaHost;

/// <summary>"ObjectPoolManager": named pools of scene objects under "ObjectPool", and one typed pool per element type.</summary>
public class ObjectPoolManager : Manager
{
    private readonly Dictionary<Type, object> pools = [];
    private readonly Dictionary<string, GameObjectPool> objectPools = new(StringComparer.Ordinal);
    private Transform? poolRoot;

    private Transform PoolRoot
    {
        get
        {
            if (poolRoot == null)
            {
                var root = new SceneObject("ObjectPool");
                root.Transform.SetParent(Transform, false);
                poolRoot = root.Transform;
            }

            return poolRoot;
        }
    }

    /// <summary>A pool of copies of the template under the name; an existing pool of that name is replaced.</summary>
    public GameObjectPool CreatePool(string poolName, int initialSize, int maxSize, SceneObject template)
    {
        var pool = new GameObjectPool(poolName, template, initialSize, maxSize, PoolRoot);
        objectPools[poolName] = pool;
        return pool;
    }

    public GameObjectPool? GetPool(string poolName) => objectPools.GetValueOrDefault(poolName);

    /// <summary>An active copy from the named pool; none for an unknown or exhausted pool.</summary>
    public SceneObject? Get(string poolName)
    {
        if (objectPools.TryGetValue(poolName, out var pool))
        {
            return pool.NextAvailableObject();
        }

        EngineLog.Error("Invalid pool name specified: " + poolName);
        return null;
    }

    public void Release(string poolName, SceneObject go)
    {
        if (objectPools.TryGetValue(poolName, out var pool))
        {
            pool.Return(go);
        }
        else
        {
            EngineLog.Warning("No pool available with name: " + poolName);
        }
    }

    public ObjectPool<T> CreatePool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        pools[typeof(T)] = pool;
        return pool;
    }

    public ObjectPool<T>? GetPool<T>() => pools.TryGetValue(typeof(T), out var pool) ? (ObjectPool<T>)pool : null;

    /// <summary>An object from the type's pool; none without a pool.</summary>
    public T? Get<T>() => GetPool<T>() is { } pool ? pool.Get() : default;

    public void Release<T>(T element) => GetPool<T>()?.Release(element);
}
