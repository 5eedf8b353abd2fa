using Engine;

namespace Quenzar;

/// <summary>The loader of a logical scene and of the resource manager: a hit is a static-cache entry.</summary>
public sealed class AssetLoader : OwnedAssetLoader
{
    protected override bool TryGetCached(string assetPath, out EngineObject? asset)
    {
        asset = mgr.GetInCache<EngineObject>(assetPath);
        return mgr.HasCache(assetPath);
    }
}
