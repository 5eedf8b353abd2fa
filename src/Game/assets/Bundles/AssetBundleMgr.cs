using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// The registry of the bundle back end: the manifest's bundle names, the loaded bundles with their counts,
/// the dependencies recorded at load, the requests waiting for a bundle's task and the bundles that never
/// unload by count. A bundle's count rises by one for each asset delivered from it and for each loaded
/// bundle that needs it, and falls by one for each release of it or of a bundle that needs it.
/// </summary>
public sealed class AssetBundleMgr : BaseMgr<AssetBundleMgr>
{
    public const string ManifestAssetName = "AssetBundleManifest";

    public Dictionary<string, string[]> dependencieDic = new();
    public Dictionary<string, AssetBundleItem> loadedABItemDic = new();
    public Dictionary<string, List<ABLoadRequest>> loadReqDic = new();
    public List<string> loadDepABReqList = new();

    private readonly List<string> m_abPakList = new();
    private readonly List<string> staticAssetBundleList = new();
    private readonly List<AssetBundleItem> unloadABItems = new();
    private string m_abLoadPath = string.Empty;
    private AssetBundleManifest? m_abManifest;

    /// <summary>Reads the platform's manifest bundle from the platform data folder, then calls <paramref name="onComplete"/>.</summary>
    public void InitAssetBundle(Action? onComplete)
    {
        LogUtil.Log("[AssetBundleMgr]Init AssetBundle");
        m_abLoadPath = PathUtil.PlatformDataPath;
        InitAssetBundleManifest();
        onComplete?.Invoke();
    }

    public void AddStaticAssetBundle(string assetBundlePak) => staticAssetBundleList.Add(assetBundlePak);

    public bool IsStaticAssetBundle(string abName) => staticAssetBundleList.Contains(abName);

    /// <summary>Releases one reference of the bundle; at zero an unpinned bundle without waiting requests unloads.</summary>
    public void UnloadAsset(string abName, bool isThorough)
    {
        if (GetCheckABName(abName) is { } name)
        {
            InternalUnloadAB(name, isThorough);
        }
    }

    /// <summary>Unloads, with their assets, every unpinned bundle whose count is zero and for which nothing waits.</summary>
    public void UnloadNullReferenceAB()
    {
        unloadABItems.AddRange(loadedABItemDic.Values.Where(item => item.CanUnload() && !loadReqDic.ContainsKey(item.abName)));
        foreach (var item in unloadABItems)
        {
            // An earlier item's dependency release may already have unloaded this one.
            if (loadedABItemDic.ContainsKey(item.abName))
            {
                UnloadAB(item, true);
            }
        }

        unloadABItems.Clear();
    }

    public void UnloadAllLoadedAB()
    {
        unloadABItems.AddRange(loadedABItemDic.Values);
        foreach (var item in unloadABItems)
        {
            if (loadedABItemDic.ContainsKey(item.abName))
            {
                UnloadAB(item, true);
            }
        }

        unloadABItems.Clear();
        LogUtil.Log("[AssetBundleMgr]UnloadAllLoadedAB");
    }

    /// <summary>The name in lower case when the manifest lists it; else null and an error line.</summary>
    public string? GetCheckABName(string abName)
    {
        var name = abName.ToLowerInvariant();
        if (m_abPakList.Contains(name))
        {
            return name;
        }

        LogUtil.LogError("[AssetBundleMgr]GetCheckABPakName Error:" + name);
        return null;
    }

    /// <summary>The item when the bundle and every dependency recorded for it are loaded; else null.</summary>
    public AssetBundleItem? GetLoadedAssetBundle(string abName)
    {
        if (!loadedABItemDic.TryGetValue(abName, out var item))
        {
            return null;
        }

        return dependencieDic.TryGetValue(abName, out var dependencies) && !dependencies.All(loadedABItemDic.ContainsKey) ? null : item;
    }

    public string GetFullLoadPath(string abName) => m_abLoadPath + abName;

    public string[] GetABAllDependencies(string abName) => m_abManifest?.GetAllDependencies(abName) ?? [];

    public List<AssetBundleItem> GetLoadedABsInfo() => loadedABItemDic.Values.ToList();

    public override void Dispose()
    {
        base.Dispose();
        UnloadAllLoadedAB();
        dependencieDic.Clear();
        loadedABItemDic.Clear();
        loadReqDic.Clear();
        loadDepABReqList.Clear();
        m_abPakList.Clear();
        staticAssetBundleList.Clear();
        m_abManifest = null;
    }

    /// <summary>Registers a bundle that a load has just read.</summary>
    internal void Register(string abName, AssetBundle bundle)
    {
        bundle.Dependencies = () => GetABAllDependencies(abName)
            .Select(dependency => loadedABItemDic.GetValueOrDefault(dependency)?.GetAssetBundle())
            .OfType<AssetBundle>();
        loadedABItemDic[abName] = new AssetBundleItem(abName, bundle);
    }

    /// <summary>Records the bundle's dependencies; false when it has none.</summary>
    internal bool RecordDependencies(string abName, out string[] dependencies)
    {
        dependencies = GetABAllDependencies(abName);
        if (dependencies.Length == 0)
        {
            return false;
        }

        dependencieDic[abName] = dependencies;
        return true;
    }

    /// <summary>Raises the count of a registered bundle by one; an unregistered one is left as it is.</summary>
    internal void AddReferenced(string abName)
    {
        if (loadedABItemDic.TryGetValue(abName, out var item))
        {
            item.AddReferenced();
        }
    }

    /// <summary>True while a request list or a dependency load for the bundle is under way.</summary>
    internal bool IsLoading(string abName) => loadReqDic.ContainsKey(abName) || loadDepABReqList.Contains(abName);

    private void InitAssetBundleManifest()
    {
        var loader = AssetBundleLoader.Instance;
        var bundle = loader?.SyncLoadSingleAB(PlatformUtil.PlatformName);
        if (loader is null || bundle is null)
        {
            return;
        }

        m_abManifest = loader.SyncLoadAssetFormAB<AssetBundleManifest>(bundle, ManifestAssetName);
        m_abPakList.AddRange(m_abManifest?.GetAllAssetBundles() ?? []);
        bundle.Unload(false);
    }

    private void InternalUnloadAB(string abName, bool isThorough)
    {
        if (GetLoadedAssetBundle(abName) is not { } item)
        {
            return;
        }

        item.RemoveReferenced();
        if (item.CanUnload() && !loadReqDic.ContainsKey(abName))
        {
            UnloadAB(item, isThorough);
        }
    }

    private void UnloadAB(AssetBundleItem item, bool isThorough)
    {
        item.Unload(isThorough);
        loadedABItemDic.Remove(item.abName);
        UnloadABAllDependencies(item.abName, isThorough);
    }

    private void UnloadABAllDependencies(string abName, bool isThorough)
    {
        if (!dependencieDic.Remove(abName, out var dependencies))
        {
            return;
        }

        foreach (var dependency in dependencies)
        {
            InternalUnloadAB(dependency, isThorough);
        }
    }
}
