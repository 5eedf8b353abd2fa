using Engine;

namespace Quenzar;

/// <summary>Assets by path; an entry may hold null (a failed load that was cached stays cached as null).</summary>
internal sealed class AssetCache(string missingEntryLine)
{
    private readonly Dictionary<string, EngineObject?> entries = new(StringComparer.Ordinal);

    public bool Has(string assetPath) => entries.ContainsKey(assetPath);

    /// <summary>Keeps an existing entry unchanged.</summary>
    public void Add(string assetPath, EngineObject? asset) => entries.TryAdd(assetPath, asset);

    public void Delete(string assetPath)
    {
        if (!entries.Remove(assetPath))
        {
            LogUtil.LogError(missingEntryLine + assetPath);
        }
    }

    public T? Get<T>(string assetPath)
        where T : EngineObject => entries.TryGetValue(assetPath, out var asset) ? asset as T : null;

    public List<string> Paths() => entries.Keys.ToList();

    public void Clear() => entries.Clear();
}
