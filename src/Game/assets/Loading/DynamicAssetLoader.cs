using Engine;

namespace Quenzar;

/// <summary>
/// A view's loader: the dynamic cache is looked at before the static one, and its synchronous loads fill the
/// dynamic cache, which every scene switch empties.
/// </summary>
public sealed class DynamicAssetLoader : OwnedAssetLoader
{
    /// <summary>The dynamic-cache entry of the path (null when it has none).</summary>
    public T? GetInDynamicCache<T>(string assetPath)
        where T : EngineObject => mgr.GetInDynamicCache<T>(assetPath);

    protected override bool TryGetCached(string assetPath, out EngineObject? asset)
    {
        if (mgr.HasDynamicCache(assetPath))
        {
            asset = mgr.GetInDynamicCache<EngineObject>(assetPath);
            return true;
        }

        asset = mgr.GetInCache<EngineObject>(assetPath);
        return mgr.HasCache(assetPath);
    }

    protected override void OnSyncLoaded(string assetPath, EngineObject? asset) => AddDynamicAssetCache(assetPath, asset);

    private void AddDynamicAssetCache(string assetPath, EngineObject? asset) => mgr.AddDynamicCache(assetPath, asset);
}
