namespace LuaHost;

/// <summary>"ObjectPoolManager": one typed pool per element type.</summary>
public class ObjectPoolManager : Manager
{
    private readonly Dictionary<Type, object> pools = [];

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
