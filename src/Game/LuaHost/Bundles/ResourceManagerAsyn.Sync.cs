using System.Collections;
using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

public partial class ResourceManagerAsyn
{
    private static string NotExist(string name) => $"assetName {name} not exist!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!";

    /// <summary>Loads the templates at once and calls the function, before returning, with those that were found.</summary>
    public void LoadPrefabSyn(string abName, string[] assetNames, LuaFunction? func)
    {
        var name = abName.ToLowerInvariant();
        var found = new List<EngineObject>();
        if (m_UseResoucesRes)
        {
            if (!m_AllResoucesFiles.TryGetValue(name, out var path))
            {
                EngineLog.Error(NotExist(name));
                func?.Dispose();
                return;
            }

            AddFound(found, ResourceFolder.Load<SceneObject>(path));
        }
        else
        {
            foreach (var assetName in assetNames)
            {
                AddFound(found, LoadAsset<EngineObject>(name, assetName));
            }
        }

        CallOnce(func, [found.ToArray()]);
    }

    /// <summary>The asset of the bundle, opened at once when needed; none when either is missing.</summary>
    public T? LoadAsset<T>(string abname, string assetname)
        where T : EngineObject => LoadAssetBundle(abname.ToLowerInvariant(), true)?.LoadAsset<T>(assetname);

    /// <summary>Opens the bundle file and its dependencies at once (count 0); a bundle already open is returned as it is.</summary>
    public AssetBundle? LoadAssetBundle(string abName, bool useEncryption)
    {
        var key = useEncryption ? EncryptionUtils.GetEncryptBundleName(abName) : abName;
        if (m_LoadedAssetBundles.TryGetValue(key, out var loaded))
        {
            return loaded.m_AssetBundle;
        }

        var location = GetFinalLoadPath(key);
        EngineLog.Warning("LoadFile::>> " + location);
        LoadDependencies(key);
        if (location == null || LocalPath(location) is not { } path || AssetBundle.LoadFromFile(path) is not { } bundle)
        {
            return null;
        }

        m_LoadedAssetBundles[key] = Record(key, bundle);
        return bundle;
    }

    public void LoadDependencies(string abName)
    {
        if (m_AssetBundleManifestPackage == null)
        {
            EngineLog.Error($"{LogTag} LoadDependencies {abName}: initialise the manifest first (Initialize)");
            return;
        }

        foreach (var dependency in m_AssetBundleManifestPackage.GetAllDependencies(abName))
        {
            LoadAssetBundle(dependency, false);
        }
    }

    /// <summary>Indexes the resource folder for the resource-folder mode: short lower-case names to paths without extension.</summary>
    public void InitResoucesFileDict()
    {
        foreach (var (key, path) in ResourceFileIndex.Build(AppEnvironment.ResourcePath))
        {
            m_AllResoucesFiles.TryAdd(key, path);
        }
    }

    private static void AddFound(List<EngineObject> found, EngineObject? asset)
    {
        if (asset != null)
        {
            found.Add(asset);
        }
    }

    private IEnumerator OnLoadResource(Type type, string abName, LuaFunction? func)
    {
        if (!m_AllResoucesFiles.TryGetValue(abName.ToLowerInvariant(), out var path))
        {
            EngineLog.Error(NotExist(abName));
            func?.Dispose();
            yield break;
        }

        var load = ResourceFolder.LoadAsync(path, type);
        yield return load;
        CallOnce(func, new[] { load.Asset }, null);
    }
}
