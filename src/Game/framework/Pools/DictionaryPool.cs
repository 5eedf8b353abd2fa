namespace Quenzar;

/// <summary>The process-wide pool of empty dictionaries; dictionaries are cleared on release.</summary>
public static class DictionaryPool<TKey, TValue>
    where TKey : notnull
{
    private static readonly ObjectPool<Dictionary<TKey, TValue>> s_DictionaryPool = new(null, Clear);

    public static Dictionary<TKey, TValue> Get() => s_DictionaryPool.Get();

    public static void Release(Dictionary<TKey, TValue> toReleaseDic) => s_DictionaryPool.Release(toReleaseDic);

    private static void Clear(Dictionary<TKey, TValue> dic) => dic.Clear();
}
