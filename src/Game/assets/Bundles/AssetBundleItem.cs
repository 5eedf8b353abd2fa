/*
 * Pairs an open bundle with a count that AssetBundleLoader raises per delivery or dependent bundle
 * and AssetBundleMgr lowers per release.
 */
namespace Quenzar;

/// <summary>One registered bundle and its reference count; a static bundle is never unloaded by its count.</summary>
public sealed class AssetBundleItem
{
    public string abName;
    private AssetBundle? assetBundle;

    public AssetBundleItem(string abName, AssetBundle assetBundle)
    {
        this.abName = abName;
        this.assetBundle = assetBundle;
        // Read once, so AddStaticAssetBundle must come before the bundle is registered to have
        // effect.
        IsStatic = AssetBundleMgr.Instance.IsStaticAssetBundle(abName);
    }

    public int Referenced { get; private set; }

    public bool IsStatic { get; private set; }

    public AssetBundle? GetAssetBundle() => assetBundle;

    public void AddReferenced() => Referenced++;

    public void RemoveReferenced() => Referenced--;

    public bool CanUnload() => !IsStatic && Referenced <= 0;

    public void Unload(bool unloadAllLoadedObjects)
    {
        assetBundle?.Unload(unloadAllLoadedObjects);
        // A load task still holding this item then gets null from GetAssetBundle.
        assetBundle = null;
    }
}
