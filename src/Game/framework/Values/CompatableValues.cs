namespace Quenzar;

/// <summary>A map that makes the value of a key on its first request, through a factory called once per key.</summary>
public sealed class CompatableValues<TKey, TValue>
    where TKey : notnull
{
    private Dictionary<TKey, TValue?> mDict = new();
    private Func<TKey, TValue?> onNewValueObjFunc;

    public CompatableValues(Func<TKey, TValue?> onNewValueObjFunc) => this.onNewValueObjFunc = onNewValueObjFunc;

    /// <summary>The stored value, or what the factory makes for the key (null included, and kept).</summary>
    public TValue? Get(TKey keyObj)
    {
        if (!mDict.TryGetValue(keyObj, out var value))
        {
            value = onNewValueObjFunc(keyObj);
            mDict[keyObj] = value;
        }

        return value;
    }

    /// <summary>The map itself, shared.</summary>
    public Dictionary<TKey, TValue?> GetCompatable() => mDict;

    public void Dispose()
    {
        mDict.Clear();
        mDict = null!;
        onNewValueObjFunc = null!;
    }
}
