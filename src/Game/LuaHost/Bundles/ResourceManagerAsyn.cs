using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>
/// The scripts' asset loader (registered as "ResourceManagerAsyn"): reads the manifest bundle "Package",
/// maps the scripts' short bundle names to the manifest's, opens bundles dependencies first as resumable
/// tasks, loads named assets from them for script functions or host callbacks, and counts references so a
/// bundle is unloaded when the last one goes. Every table is touched on the main thread only.
/// </summary>
public partial class ResourceManagerAsyn : Manager
{
    public const string ManifestBundle = "Package";

    /// <summary>The manifest's own asset inside "Package".</summary>
    public const string ManifestAsset = "AssetBundleManifest";

    private const string LogTag = "[ResourceManagerAsyn]";

    public string m_BaseDownloadingURL = string.Empty;
    public string m_streamAssetURL = string.Empty;
    public string[] m_AllManifestPackage = [];
    public bool m_UseResoucesRes;
    public bool m_AllowLoadFromResouces;
    public AssetBundleManifest? m_AssetBundleManifestPackage;
    public Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    public Dictionary<string, string> m_AllResoucesFiles = new(StringComparer.Ordinal);
    public Dictionary<string, bool> m_LoadingMap = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> m_pathQueryDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LoadingItem>> m_LoadingFinishCallMap = new(StringComparer.Ordinal);

    /// <summary>Sets the two folder addresses, loads the manifest and then calls <paramref name="initOK"/>.</summary>
    public void Initialize(Action initOK)
    {
        m_BaseDownloadingURL = Util.GetRelativePath();
        m_streamAssetURL = Util.GetPackageRelativePath();
        if (IsWindowsEditor && m_AllowLoadFromResouces)
        {
            m_AllResoucesFiles.Clear();
            InitResoucesFileDict();
            m_UseResoucesRes = true;
            initOK();
            return;
        }

        LoadManifest(initOK);
    }

    /// <summary>Drops the manifest bundle and reads the manifest again, so files the downloader installed are found.</summary>
    public void OnHotUpdateSucc(Action initOK)
    {
        forceUnloadAB(ManifestBundle, true);
        LoadManifest(initOK);
    }

    /// <summary>The manifest's name of a bundle the scripts name by its short name in any case; null (an error line) when unknown.</summary>
    public string? GetRealAssetPath(string? abName, bool useEncryption)
    {
        if (abName == null)
        {
            EngineLog.Error("GetRealAssetPath Error:>> no bundle name");
            return null;
        }

        if (abName == ManifestBundle || m_UseResoucesRes)
        {
            return abName;
        }

        var name = abName.ToLowerInvariant();
        if (!useEncryption)
        {
            return name;
        }

        name = EncryptionUtils.GetEncryptBundleName(name);
        if (m_pathQueryDic.TryGetValue(name, out var fullName))
        {
            return fullName;
        }

        EngineLog.Error("GetRealAssetPath Error:>>" + name + " Log AB Name:" + name);
        return null;
    }

    /// <summary>
    /// The data-folder address of the file when it is there, else the package address. A name that climbs
    /// out of the folders is refused: none and an error line.
    /// </summary>
    public string? GetFinalLoadPath(string relative)
    {
        if (!BundleArchive.IsContainedName(relative))
        {
            EngineLog.Error($"{LogTag} refuses the bundle name \"{relative}\": it leaves the bundle folders");
            return null;
        }

        var candidate = m_BaseDownloadingURL + relative;
        return LocalPath(candidate) is { } path && File.Exists(path) ? candidate : m_streamAssetURL + relative;
    }

    /// <summary>The record when the bundle and every dependency recorded for it are loaded; else none.</summary>
    public AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(abName, out var info))
        {
            return null;
        }

        return m_Dependencies.TryGetValue(abName, out var dependencies) && dependencies.Any(d => !m_LoadedAssetBundles.ContainsKey(d)) ? null : info;
    }

    /// <summary>The name itself while it downloads, else its first recorded dependency that downloads, else none.</summary>
    public string? GetLoadingDep(string abName)
    {
        if (m_LoadingMap.ContainsKey(abName))
        {
            return abName;
        }

        return m_Dependencies.TryGetValue(abName, out var dependencies) ? dependencies.FirstOrDefault(m_LoadingMap.ContainsKey) : null;
    }

    public int assetBundleCount()
    {
        foreach (var name in m_LoadedAssetBundles.Keys)
        {
            EngineLog.Info("AB name is " + name);
        }

        return m_LoadedAssetBundles.Count;
    }

    /// <summary>Drops one reference; the bundle goes (and gives back its hold on its dependencies) when none is left and no request waits for it.</summary>
    public void UnloadAssetBundle(string abName, bool isThorough)
    {
        var name = GetRealAssetPath(abName, true);
        if (name == null)
        {
            EngineLog.Info("There is not ab " + abName);
            return;
        }

        EngineLog.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory before unloading " + name);
        UnloadAssetBundleInternal(name, isThorough);
        EngineLog.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory after unloading " + name);
    }

    /// <summary>Unloads the bundle whatever its count, unless a request for it is pending.</summary>
    public void forceUnloadAB(string abName, bool isTotal)
    {
        var name = GetRealAssetPath(abName, true);
        if (name == null)
        {
            EngineLog.Info("There is not ab " + abName);
            return;
        }

        if (!m_LoadedAssetBundles.TryGetValue(name, out var info))
        {
            EngineLog.Info("There is not ab file " + name);
            return;
        }

        info.m_ReferencedCount = 0;
        UnloadAssetBundle(abName, isTotal);
    }

    /// <summary>
    /// Drops one reference from the bundle. When none is left and no request waits for it, it is unloaded
    /// (with <paramref name="isThorough"/> its loaded objects too) and gives back its hold on its dependencies.
    /// </summary>
    public void UnloadAssetBundleInternal(string abName, bool isThorough)
    {
        if (!m_LoadedAssetBundles.TryGetValue(abName, out var info))
        {
            return;
        }

        info.m_ReferencedCount--;
        if (info.m_ReferencedCount > 0 || m_LoadRequests.ContainsKey(abName))
        {
            return;
        }

        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(abName);
        EngineLog.Info(abName + " has been unloaded successfully");
        UnloadDependencies(abName, isThorough);
    }

    /// <summary>Gives back the bundle's hold on each recorded dependency and forgets the list.</summary>
    public void UnloadDependencies(string abName, bool isThorough)
    {
        if (m_Dependencies.Remove(abName, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                UnloadAssetBundleInternal(dependency, isThorough);
            }
        }
    }

    /// <summary>Opens the bundle and its dependencies without loading assets, then calls the function.</summary>
    public void PreLoadAssetBundle(string abName, LuaFunction func)
    {
        if (!m_UseResoucesRes)
        {
            var name = GetRealAssetPath(abName, true);
            if (name == null)
            {
                func.Dispose();
                return;
            }

            if (!m_LoadedAssetBundles.ContainsKey(name))
            {
                StartTask(OnPreLoadAssetBundle(name, func));
                return;
            }
        }

        CallOnce(func);
    }

    // The desktop player is no editor: the resource-folder mode is only entered when the scripts set it.
    private static bool IsWindowsEditor => QuenzarPlugin.PlatformUtil.IsEditor && OperatingSystem.IsWindows();

    /// <summary>The record of a bundle just opened; the bundle finds its dependencies among the loaded ones.</summary>
    private AssetBundleInfo Record(string abName, AssetBundle bundle)
    {
        bundle.Dependencies = () => (m_AssetBundleManifestPackage?.GetAllDependencies(abName) ?? [])
            .Select(dependency => m_LoadedAssetBundles.GetValueOrDefault(dependency)?.m_AssetBundle)
            .OfType<AssetBundle>();
        return new AssetBundleInfo(bundle);
    }

    private static string? LocalPath(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;

    private static void CallOnce(LuaFunction? func, params object?[] args)
    {
        ScriptCall.Protected(func, args);
        func?.Dispose();
    }

    /// <summary>
    /// Reads the manifest from "Package". Without that file in either folder there are no bundles to load:
    /// a warning, an empty name map, and <paramref name="initOK"/> in the next frame as after a load.
    /// </summary>
    private void LoadManifest(Action initOK)
    {
        if (!ManifestFileExists())
        {
            EngineLog.Warning($"{LogTag} no bundle manifest \"{ManifestBundle}\" in the data or package folder: no bundles to load");
            SetManifest(null);
            StartTask(NextFrame(initOK));
            return;
        }

        LoadAsset<AssetBundleManifest>(ManifestBundle, [ManifestAsset], (assets, _) =>
        {
            SetManifest(assets.FirstOrDefault() as AssetBundleManifest ?? m_AssetBundleManifestPackage);
            initOK();
        }, null, true);
    }

    private bool ManifestFileExists() =>
        GetFinalLoadPath(ManifestBundle) is { } url && LocalPath(url) is { } path && File.Exists(path);

    private void SetManifest(AssetBundleManifest? manifest)
    {
        m_AssetBundleManifestPackage = manifest;
        m_AllManifestPackage = manifest?.GetAllAssetBundles() ?? [];
        m_pathQueryDic.Clear();
        foreach (var name in m_AllManifestPackage)
        {
            m_pathQueryDic[name[(name.LastIndexOf('/') + 1)..]] = name;
        }
    }

    private static System.Collections.IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>An asset request waiting for, or being served from, one bundle.</summary>
    public class LoadAssetRequest
    {
        public Type assetType = typeof(EngineObject);
        public string[] assetNames = [];
        public LuaFunction? luaFunc;
        public Action<EngineObject?[], AssetBundle?>? sharpFunc;
    }

    /// <summary>A template request deferred until a bundle it needs has finished downloading.</summary>
    public class LoadingItem
    {
        public LuaFunction? luaFunc;
        public string abName = string.Empty;
        public string[] assets = [];

        /// <summary>Carried too, so a host callback given with a deferred request is called like a script function.</summary>
        public Action<EngineObject?[], AssetBundle?>? sharpFunc;
    }
}
