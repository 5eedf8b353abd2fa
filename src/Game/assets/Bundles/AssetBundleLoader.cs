/*
 * Loads assets out of bundles and keeps their reference counts, while AssetBundleMgr holds the
 * state both modes share: loaded items, recorded dependencies, waiting requests and dependency
 * loads under way. Callback loads go through Request and LoadAsset, direct ones through
 * SyncLoadAsset, and the synchronous routes meet in SyncGetAssetBundle. In either mode a bundle's
 * dependencies are recorded, loaded and counted before its own file is opened and registered.
 * InitAssetBundle must have read the manifest first, since a name it does not list yields null;
 * SyncLoadSingleAB and SyncLoadAssetFormAB work outside the registry.
 */
using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>
/// The loading operations of the bundle back end. A synchronous load calls back inside its call; an
/// asynchronous one joins the request list of its bundle, whose one task loads the bundle (its dependencies
/// first) and serves the list in order. A sprite is the sprite of the template's drawer, as in the resource
/// folder, so an asset reads the same from either back end.
/// </summary>
public sealed class AssetBundleLoader : SingletonMono<AssetBundleLoader>
{
    public override string? ParentRootName => AppObjConst.LoaderGoName;

    // The current registry, so a loader made before a manager restart serves the new one.
    private static AssetBundleMgr Mgr => AssetBundleMgr.Instance;

    /// <summary>
    /// T itself is the type asked of the bundle; the loads named by kind leave that choice to
    /// AssetTypeConst.LoadedType.
    /// </summary>
    public void Load<T>(string abName, string assetName, LoadedObjectFunc func, bool isSyncMode)
        where T : EngineObject => LoadAsset(abName, assetName, Request(UAssetType.Generic, isSyncMode, func, typeof(T)));

    public void LoadObject(string abName, string assetName, LoadedObjectFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Object, isSyncMode, func));

    public void LoadPrefab(string abName, string assetName, LoadedGameObjectFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Prefab, isSyncMode, func));

    public void LoadGameObject(string abName, string assetName, LoadedGameObjectFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.GameObject, isSyncMode, func));

    public void LoadSprite(string abName, string assetName, LoadedSpriteFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Sprite, isSyncMode, func));

    public void LoadTexture(string abName, string assetName, LoadedTextureFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Texture, isSyncMode, func));

    public void LoadAudioClip(string abName, string assetName, LoadedAudioClipFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.AudioClip, isSyncMode, func));

    public void LoadTextAsset(string abName, string assetName, LoadedTextAssetFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.TextAsset, isSyncMode, func));

    public void LoadMaterial(string abName, string assetName, LoadedMaterialFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Material, isSyncMode, func));

    public void LoadShader(string abName, string assetName, LoadedShaderFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Shader, isSyncMode, func));

    public void LoadFont(string abName, string assetName, LoadedFontFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.Font, isSyncMode, func));

    public void LoadVideoClip(string abName, string assetName, LoadedVideoClipFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.VideoClip, isSyncMode, func));

    public void LoadAnimatorController(string abName, string assetName, LoadedRuntimeAnimatorControllerFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.RuntimeAnimatorController, isSyncMode, func));

    public void LoadScriptableObject(string abName, string assetName, LoadedScriptableObjectFunc func, bool isSyncMode) =>
        LoadAsset(abName, assetName, Request(UAssetType.ScriptableObject, isSyncMode, func));

    /// <summary>
    /// Null for an unlisted name, a bundle that did not load or a missing asset. The reference
    /// taken is given back through AssetBundleMgr.UnloadAsset.
    /// </summary>
    public T? SyncLoad<T>(string abName, string assetName)
        where T : EngineObject => SyncLoadAsset(abName, assetName, typeof(T)) as T;

    /// <summary>
    /// With the base type, the order of BundleAssetKind.All decides between entries that share a
    /// name but differ in extension.
    /// </summary>
    public EngineObject? SyncLoadObject(string abName, string assetName) => SyncLoad<EngineObject>(abName, assetName);

    public SceneObject? SyncLoadPrefab(string abName, string assetName) => SyncLoad<SceneObject>(abName, assetName);

    public Sprite? SyncLoadSprite(string abName, string assetName) => TemplateAssets.SpriteOf(SyncLoadPrefab(abName, assetName));

    public Texture? SyncLoadTexture(string abName, string assetName) => SyncLoad<Texture>(abName, assetName);

    public SoundClip? SyncLoadAudioClip(string abName, string assetName) => SyncLoad<SoundClip>(abName, assetName);

    public TextResource? SyncLoadTextAsset(string abName, string assetName) => SyncLoad<TextResource>(abName, assetName);

    public Material? SyncLoadMaterial(string abName, string assetName) => SyncLoad<Material>(abName, assetName);

    public ShaderAsset? SyncLoadShader(string abName, string assetName) => SyncLoad<ShaderAsset>(abName, assetName);

    public FontAsset? SyncLoadFont(string abName, string assetName) => SyncLoad<FontAsset>(abName, assetName);

    public VideoClipAsset? SyncLoadVideoClip(string abName, string assetName) => SyncLoad<VideoClipAsset>(abName, assetName);

    public AnimatorControllerAsset? SyncLoadAnimatorController(string abName, string assetName) => SyncLoad<AnimatorControllerAsset>(abName, assetName);

    public DataAsset? SyncLoadScriptableObject(string abName, string assetName) => SyncLoad<DataAsset>(abName, assetName);

    /// <summary>Reads a bundle file without registering it; the caller unloads it.</summary>
    public AssetBundle? SyncLoadSingleAB(string abName) => AssetBundle.LoadFromFile(Mgr.GetFullLoadPath(abName));

    /// <summary>
    /// Needs no listed name and touches no count, which is how the manifest is read while the list
    /// of names is still empty.
    /// </summary>
    public T? SyncLoadAssetFormAB<T>(AssetBundle assetBundle, string assetName)
        where T : EngineObject => assetBundle.LoadAsset<T>(assetName);

    /// <summary>Reads one asset from a bundle file that is neither registered nor unloaded here.</summary>
    public T? SyncLoadAssetFormAB<T>(string abName, string assetName)
        where T : EngineObject
    {
        // The name is used as given, without the lower-casing and manifest check of
        // GetCheckABName. A file that did not open also ends as a null asset.
        var asset = SyncLoadSingleAB(abName)?.LoadAsset<T>(assetName);
        CheckAsset(asset, abName, assetName);
        return asset;
    }

    private static ABLoadRequest Request(UAssetType kind, bool isSyncMode, Delegate func, Type? inLoadType = null)
    {
        // Thrown before the request joins a list, so the mistake surfaces at the caller and not
        // later inside a bundle's task.
        ArgumentNullException.ThrowIfNull(func);
        var request = new ABLoadRequest { assetType = kind, isSyncMode = isSyncMode, inLoadType = inLoadType ?? AssetTypeConst.LoadedType(kind) };
        request.Bind(func);
        return request;
    }

    /// <summary>
    /// Only reports: the null still goes on to the caller or callback.
    /// </summary>
    private static void CheckAsset(EngineObject? asset, string abName, string assetName)
    {
        if (asset == null)
        {
            LogUtil.LogErrorFormat("[AssetBundleLoader]Loaded Asset Is Null:{0}->{1}", abName, assetName);
        }
    }

    // One failing callback must not leave the other requests of its bundle without an answer.
    private static void Deliver(ABLoadRequest loadReq, EngineObject? asset)
    {
        try
        {
            loadReq.OnLoaded(asset);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    // A manifest from outside may list two bundles as needing each other; following that would never end.
    private static bool IsCircular(string abName, string dependency)
    {
        // One lookup finds longer loops too, because the manifest lists indirect needs: with a
        // needing b, b needing c and c needing a, the list of b is c and a, so it contains a.
        if (!Mgr.GetABAllDependencies(dependency).Contains(abName))
        {
            return false;
        }

        LogUtil.LogErrorFormat("[AssetBundleLoader]Circular Dependency: {0} <-> {1}", abName, dependency);
        return true;
    }

    private void LoadAsset(string abName, string assetName, ABLoadRequest loadReq)
    {
        var name = Mgr.GetCheckABName(abName);
        loadReq.abName = name;
        loadReq.assetName = assetName;
        if (name is null)
        {
            // An unlisted name is answered inside the call even when an asynchronous load was
            // asked for.
            loadReq.OnLoaded(null);
        }
        else if (loadReq.isSyncMode)
        {
            // Called without Deliver, so an exception from the callback reaches the code that
            // asked for the load.
            loadReq.OnLoaded(SyncGetAssetBundle(name, assetName, loadReq.inLoadType));
        }
        else if (Mgr.loadReqDic.TryGetValue(name, out var waiting))
        {
            // The task already running for this bundle will reach the request, so no second task
            // may start.
            waiting.Add(loadReq);
        }
        else
        {
            // The list must be in place before the task starts: for a bundle already loaded, the
            // task looks it up before its first yield. Its presence also makes IsLoading true and
            // holds off unloading by count.
            Mgr.loadReqDic[name] = [loadReq];
            StartTask(OnGetAssetBundle(name));
        }
    }

    private static EngineObject? SyncLoadAsset(string abName, string assetName, Type type) =>
        Mgr.GetCheckABName(abName) is { } name ? SyncGetAssetBundle(name, assetName, type) : null;

    private static EngineObject? SyncGetAssetBundle(string abName, string assetName, Type type)
    {
        var item = Mgr.GetLoadedAssetBundle(abName);
        if (item is null)
        {
            SyncLoadAssetBundle(abName);
            // Looked up again rather than taken from the load, because GetLoadedAssetBundle also
            // demands that every recorded dependency is registered.
            item = Mgr.GetLoadedAssetBundle(abName);
        }

        if (item is null)
        {
            LogUtil.LogError("[AssetBundleLoader]SyncGetAssetBundle Error: " + abName);
            return null;
        }

        var asset = item.GetAssetBundle()?.LoadAsset(assetName, type);
        CheckAsset(asset, abName, assetName);
        // Counted even when the asset is missing from the bundle, and before the callback runs, so
        // a callback that releases at once brings the count from 1 to 0 and not below.
        item.AddReferenced();
        return asset;
    }

    private static void SyncLoadAssetBundle(string abName)
    {
        // Dependencies come first, so that they are open by the time an asset of this bundle is
        // read.
        SyncLoadAssetBundleDependencies(abName);
        // The bundle may be registered already and have lacked only a dependency; registering it
        // again would replace its item and lose the count.
        if (!Mgr.loadedABItemDic.ContainsKey(abName) && AssetBundle.LoadFromFile(Mgr.GetFullLoadPath(abName)) is { } bundle)
        {
            Mgr.Register(abName, bundle);
        }
    }

    private static void SyncLoadAssetBundleDependencies(string abName)
    {
        // The record made here is what UnloadABAllDependencies later walks to give the references
        // back.
        if (!Mgr.RecordDependencies(abName, out var dependencies))
        {
            return;
        }

        foreach (var dependency in dependencies.Where(dependency => !IsCircular(abName, dependency)))
        {
            if (!Mgr.loadedABItemDic.ContainsKey(dependency))
            {
                // Recurses into the dependency's own needs, which counts them for the dependency
                // as well.
                SyncLoadAssetBundle(dependency);
            }

            // Counted per bundle that needs it: if a lists b and c, and b lists c, loading a
            // leaves b at 1 and c at 2. Unloading a releases b, whose unloading releases c, and
            // then c itself, so both reach 0.
            Mgr.AddReferenced(dependency);
        }
    }

    /// <summary>
    /// The one task of a bundle's request list: it makes sure the bundle is complete, then answers
    /// the requests one by one.
    /// </summary>
    private static IEnumerator OnGetAssetBundle(string abName)
    {
        var item = Mgr.GetLoadedAssetBundle(abName);
        if (item is null)
        {
            yield return OnLoadAssetBundle(abName);
            item = Mgr.GetLoadedAssetBundle(abName);
        }

        if (item is null)
        {
            // The list is taken out before the callbacks run, so one that asks for the bundle
            // again starts a new list and task instead of joining a list nobody reads.
            Mgr.loadReqDic.Remove(abName, out var dropped);
            LogUtil.LogError("[AssetBundleLoader]OnGetAssetBundle Error: Dependency Incomplete " + abName);
            foreach (var loadReq in dropped ?? [])
            {
                Deliver(loadReq, null);
            }

            yield break;
        }

        // LoadAsset entered the list before starting this task, so if it is gone there is no
        // request left to answer.
        if (!Mgr.loadReqDic.TryGetValue(abName, out var loadReqs))
        {
            LogUtil.LogError("[AssetBundleLoader]OnGetAssetBundle Error: LoadReqs Is Null " + abName);
            yield break;
        }

        // The count is read afresh each time: requests appended while this task runs are served too.
        for (var i = 0; i < loadReqs.Count; i++)
        {
            var loadReq = loadReqs[i];
            EngineObject? asset = null;
            // The bundle can be unloaded between two requests by UnloadAllLoadedAB, which ignores
            // waiting lists; the remaining requests are then answered with null.
            if (item.GetAssetBundle() is { } bundle)
            {
                var assetRequest = bundle.LoadAssetAsync(loadReq.assetName, loadReq.inLoadType);
                yield return assetRequest;
                asset = assetRequest.asset;
            }

            CheckAsset(asset, abName, loadReq.assetName);
            // Raised before the callback, as in the synchronous path. If the callback releases at
            // once the count is 0 again, but the list still registered for the bundle keeps it
            // open for the next request.
            item.AddReferenced();
            Deliver(loadReq, asset);
        }

        // Nothing yields between the last count check and this removal, so no request is added to
        // a list that is no longer served. A bundle left at zero now waits for
        // UnloadNullReferenceAB.
        Mgr.loadReqDic.Remove(abName);
    }

    private static IEnumerator OnLoadAssetBundle(string abName)
    {
        yield return OnLoadAssetBundleDependencies(abName);
        // Checked after the wait, since a synchronous load may have registered the bundle in the
        // meantime; a second registration would discard that item's count.
        if (Mgr.loadedABItemDic.ContainsKey(abName))
        {
            yield break;
        }

        var create = AssetBundle.LoadFromFileAsync(Mgr.GetFullLoadPath(abName));
        yield return create;
        // A file that could not be opened registers nothing, and OnGetAssetBundle notices that by
        // its second lookup.
        if (create.assetBundle is { } bundle)
        {
            Mgr.Register(abName, bundle);
        }
    }

    private static IEnumerator OnLoadDepAssetBundle(string abName)
    {
        try
        {
            yield return OnLoadAssetBundle(abName);
        }
        finally
        {
            // Removed whether or not the bundle was registered, because tasks waiting for this
            // dependency stop only when it is registered or no longer marked as loading.
            Mgr.loadDepABReqList.Remove(abName);
        }
    }

    private static IEnumerator OnLoadAssetBundleDependencies(string abName)
    {
        if (!Mgr.RecordDependencies(abName, out var dependencies))
        {
            yield break;
        }

        foreach (var dependency in dependencies.Where(dependency => !IsCircular(abName, dependency)))
        {
            // A dependency with its own request list or a dependency load under way is left to
            // that load, so its file is not opened twice.
            if (!Mgr.loadedABItemDic.ContainsKey(dependency) && !Mgr.IsLoading(dependency))
            {
                // Marked before the first yield, so other tasks that need the same dependency see
                // it and wait.
                Mgr.loadDepABReqList.Add(dependency);
                yield return OnLoadDepAssetBundle(dependency);
            }

            // Another load brings it in: wait for it, but not past that load's end, registered or not.
            while (!Mgr.loadedABItemDic.ContainsKey(dependency) && Mgr.IsLoading(dependency))
            {
                yield return YieldConst.WaitForEndOfFrame;
            }

            // Does nothing for a dependency that failed to load. The bundle that needs it then
            // counts as incomplete in GetLoadedAssetBundle, and its requests are answered with
            // null.
            Mgr.AddReferenced(dependency);
        }
    }
}
