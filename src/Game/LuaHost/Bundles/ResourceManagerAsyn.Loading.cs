using System.Collections;
using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

public partial class ResourceManagerAsyn
{
    public void LoadPrefab(string abName, string assetName, Action<EngineObject?[], AssetBundle?> func) =>
        LoadAsset<SceneObject>(abName, [assetName], func, null, true);

    public void LoadPrefab(string abName, string[] assetNames, Action<EngineObject?[], AssetBundle?> func) =>
        LoadAsset<SceneObject>(abName, assetNames, func, null, true);

    public void LoadPrefab(string abName, string[] assetNames, LuaFunction func) =>
        LoadAsset<SceneObject>(abName, assetNames, null, func, true);

    public void LoadMat(string abName, string[] assetNames, LuaFunction func) => LoadAsset<Material>(abName, assetNames, null, func, true);

    public void LoadTexture(string abName, string[] assetNames, LuaFunction func) => LoadAsset<Texture>(abName, assetNames, null, func, true);

    public void LoadAudioClip(string abName, string[] assetNames, LuaFunction func) => LoadAsset<SoundClip>(abName, assetNames, null, func, true);

    public void LoadShader(string abName, string[] assetNames, LuaFunction func) => LoadAsset<ShaderAsset>(abName, assetNames, null, func, true);

    /// <summary>
    /// The asynchronous core: the callbacks get (one asset per name, null where the bundle lacks it; the
    /// bundle). Requests for one bundle queue behind one task, each served with its own type. An unknown
    /// name calls nothing (its error line is written) and releases the function.
    /// </summary>
    public void LoadAsset<T>(string abName, string[] assetNames, Action<EngineObject?[], AssetBundle?>? action, LuaFunction? func, bool useEncryption)
        where T : EngineObject => LoadAsset(typeof(T), abName, assetNames, action, func, useEncryption);

    private void LoadAsset(Type type, string abName, string[] assetNames, Action<EngineObject?[], AssetBundle?>? action, LuaFunction? func, bool useEncryption)
    {
        var name = GetRealAssetPath(abName, useEncryption);
        if (name == null)
        {
            func?.Dispose();
            return;
        }

        if (m_UseResoucesRes)
        {
            StartTask(OnLoadResource(type, name, func));
            return;
        }

        if (type == typeof(SceneObject) && GetLoadingDep(name) is { } loading)
        {
            Defer(loading, new LoadingItem { abName = name, assets = assetNames, luaFunc = func, sharpFunc = action });
            return;
        }

        var request = new LoadAssetRequest { assetType = type, assetNames = assetNames, luaFunc = func, sharpFunc = action };
        if (m_LoadRequests.TryGetValue(name, out var waiting))
        {
            waiting.Add(request);
            return;
        }

        m_LoadRequests.Add(name, [request]);
        StartTask(OnLoadAsset(name));
    }

    private void Defer(string loading, LoadingItem item)
    {
        if (!m_LoadingFinishCallMap.TryGetValue(loading, out var items))
        {
            m_LoadingFinishCallMap[loading] = items = [];
        }

        items.Add(item);
    }

    /// <summary>Serves every request queued for the bundle, each with its own asset type, raising the count once per request.</summary>
    private IEnumerator OnLoadAsset(string abName)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info == null)
        {
            yield return StartTask(OnLoadAssetBundle(abName, m_LoadRequests[abName][0].assetType, []));
            info = GetLoadedAssetBundle(abName);
            if (info == null)
            {
                EngineLog.Error("OnLoadAsset--->>>" + abName);
                FailRequests(abName);
                yield break;
            }
        }

        if (!m_LoadRequests.TryGetValue(abName, out var requests))
        {
            yield break;
        }

        for (var i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            var assets = new List<EngineObject?>();

            // A bundle of streamed scenes gives no assets: its scenes load by name through the engine's scene loading.
            foreach (var assetName in info.m_AssetBundle.isStreamedSceneAssetBundle ? [] : request.assetNames)
            {
                var load = info.m_AssetBundle.LoadAssetAsync(assetName, request.assetType);
                yield return load;
                assets.Add(load.asset);
            }

            Answer(request, [.. assets], info.m_AssetBundle);
            info.m_ReferencedCount++;
        }

        m_LoadRequests.Remove(abName);
    }

    /// <summary>A bundle that could not be opened answers its requests once, with no assets, so no caller waits for ever.</summary>
    private void FailRequests(string abName)
    {
        if (m_LoadRequests.Remove(abName, out var requests))
        {
            foreach (var request in requests)
            {
                Answer(request, new EngineObject?[request.assetNames.Length], null);
            }
        }
    }

    private static void Answer(LoadAssetRequest request, EngineObject?[] assets, AssetBundle? bundle)
    {
        var action = request.sharpFunc;
        request.sharpFunc = null;
        try
        {
            action?.Invoke(assets, bundle);
        }
        catch (Exception ex)
        {
            // A failing callback must not end the task that still serves the other requests.
            EngineLog.Exception(ex);
        }

        CallOnce(request.luaFunc, assets, bundle);
        request.luaFunc = null;
    }

    /// <summary>
    /// Opens the bundle, its dependencies first; each dependency it needs holds one reference for it until it
    /// is unloaded. A bundle another task is opening is waited for. <paramref name="chain"/> holds the bundles
    /// this chain is opening, so a dependency cycle in the manifest cannot wait on itself.
    /// </summary>
    private IEnumerator OnLoadAssetBundle(string abName, Type type, HashSet<string> chain)
    {
        while (m_LoadingMap.ContainsKey(abName))
        {
            yield return null;
        }

        if (m_LoadedAssetBundles.ContainsKey(abName) || GetFinalLoadPath(abName) is not { } url)
        {
            yield break;
        }

        m_LoadingMap[abName] = true;
        chain.Add(abName);
        if (type != typeof(AssetBundleManifest))
        {
            yield return LoadDependenciesOf(abName, type, chain);
        }

        var open = LocalPath(url) is { } path ? AssetBundle.LoadFromFileAsync(path) : null;
        if (open != null)
        {
            yield return open;
        }

        m_LoadingMap.Remove(abName);
        if (open?.assetBundle is { } bundle)
        {
            if (!m_LoadedAssetBundles.TryAdd(abName, Record(abName, bundle)))
            {
                // The synchronous path opened it meanwhile: its record and count stay, this copy goes.
                bundle.Unload(false);
            }
        }
        else
        {
            UnloadDependencies(abName, false);
        }

        ReissueDeferred(abName);
    }

    private IEnumerator LoadDependenciesOf(string abName, Type type, HashSet<string> chain)
    {
        var dependencies = m_AssetBundleManifestPackage?.GetAllDependencies(abName) ?? [];
        if (dependencies.Length == 0 || m_Dependencies.ContainsKey(abName))
        {
            yield break;
        }

        m_Dependencies[abName] = dependencies;
        foreach (var dependency in dependencies.Where(d => !chain.Contains(d)))
        {
            if (!m_LoadedAssetBundles.ContainsKey(dependency))
            {
                yield return StartTask(OnLoadAssetBundle(dependency, type, chain));
            }

            if (m_LoadedAssetBundles.TryGetValue(dependency, out var held))
            {
                held.m_ReferencedCount++;
            }
        }
    }

    /// <summary>Template requests that waited for this download are issued again, whether or not it gave a bundle.</summary>
    private void ReissueDeferred(string abName)
    {
        if (!m_LoadingFinishCallMap.Remove(abName, out var items))
        {
            return;
        }

        foreach (var item in items.ToArray())
        {
            LoadAsset<SceneObject>(item.abName, item.assets, item.sharpFunc, item.luaFunc, false);
        }
    }

    private IEnumerator OnPreLoadAssetBundle(string abName, LuaFunction func)
    {
        yield return StartTask(OnLoadAssetBundle(abName, typeof(AssetBundle), []));
        CallOnce(func);
    }
}
