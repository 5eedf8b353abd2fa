using Engine;

namespace Quenzar;

/// <summary>
/// The resource manager: the one entry to the loading back end, the static and dynamic asset caches keyed
/// by path, the permanent-asset set and the two asset-initialisation messages. Not a registered manager: it
/// is made at first use and lives for the whole process, so a restart keeps its caches.
/// </summary>
public sealed class ResMgr : BaseMgr<ResMgr>
{
    public const bool IsResourcesMode = AppConst.IsResourcesMode_Default;
    public const bool IsSyncMode = AppConst.IsSyncLoadMode_Default;
    public const bool IsUseEncryptTexture = false;

    private static AssetLoader? m_loader;

    /// <summary>An optional bundle of textures, read by the back end's <see cref="ResourcesLoader.DecryptSyncLoad{T}"/>; nothing sets it.</summary>
    public AssetBundle? textureDecryptAB;

    /// <summary>The names of <see cref="textureDecryptAB"/>'s assets by asset path.</summary>
    public ABDecryptMap? textureDecryptABMap;

    private Dictionary<string, UAssetType> permanentAssetDict = new();
    private readonly AssetCache assetsCacheDict = new("[ResMgr]Del Cache Asset Is Null:");
    private readonly AssetCache assetsDynamicCacheDict = new("[ResMgr]Del Dynamic Asset Cache Is Null:");

    /// <summary>The audio manager's copy of the permanent clips; installed by <c>GameHooks</c>.</summary>
    public static Action? InitPermanentAudioClipHook { get; set; }

    /// <summary>The shared loader of the permanent assets, the configuration reader and the audio manager.</summary>
    public static AssetLoader Loader => m_loader ??= new AssetLoader();

    private static ResourcesLoader Backend =>
        ResourcesLoader.Instance ?? throw new InvalidOperationException("The resource back end is gone: the application is quitting");

    public void Load<T>(string assetPath, LoadedObjectFunc func, bool isSync = IsSyncMode)
        where T : EngineObject => Backend.Load<T>(assetPath, func, isSync);

    public void LoadObject(string assetPath, LoadedObjectFunc func, bool isSync = IsSyncMode) => Backend.LoadObject(assetPath, func, isSync);

    public void LoadPrefab(string assetPath, LoadedGameObjectFunc func, bool isSync = IsSyncMode) => Backend.LoadPrefab(assetPath, func, isSync);

    public void LoadGameObject(string assetPath, LoadedGameObjectFunc func, bool isSync = IsSyncMode) => Backend.LoadGameObject(assetPath, func, isSync);

    public void LoadSprite(string assetPath, LoadedSpriteFunc func, bool isSync = IsSyncMode) => Backend.LoadSprite(assetPath, func, isSync);

    public void LoadTexture(string assetPath, LoadedTextureFunc func, bool isSync = IsSyncMode) => Backend.LoadTexture(assetPath, func, isSync);

    public void LoadAudioClip(string assetPath, LoadedAudioClipFunc func, bool isSync = IsSyncMode) => Backend.LoadAudioClip(assetPath, func, isSync);

    public void LoadTextAsset(string assetPath, LoadedTextAssetFunc func, bool isSync = IsSyncMode) => Backend.LoadTextAsset(assetPath, func, isSync);

    public void LoadMaterial(string assetPath, LoadedMaterialFunc func, bool isSync = IsSyncMode) => Backend.LoadMaterial(assetPath, func, isSync);

    public void LoadShader(string assetPath, LoadedShaderFunc func, bool isSync = IsSyncMode) => Backend.LoadShader(assetPath, func, isSync);

    public void LoadFont(string assetPath, LoadedFontFunc func, bool isSync = IsSyncMode) => Backend.LoadFont(assetPath, func, isSync);

    public void LoadVideoClip(string assetPath, LoadedVideoClipFunc func, bool isSync = IsSyncMode) => Backend.LoadVideoClip(assetPath, func, isSync);

    public void LoadAnimatorController(string assetPath, LoadedRuntimeAnimatorControllerFunc func, bool isSync = IsSyncMode) =>
        Backend.LoadAnimatorController(assetPath, func, isSync);

    public void LoadScriptableObject(string assetPath, LoadedScriptableObjectFunc func, bool isSync = IsSyncMode) =>
        Backend.LoadScriptableObject(assetPath, func, isSync);

    public T? SyncLoad<T>(string assetPath)
        where T : EngineObject => ResourcesLoader.SyncLoad<T>(assetPath);

    public EngineObject? SyncLoadObject(string assetPath) => ResourcesLoader.SyncLoadObject(assetPath);

    public SceneObject? SyncLoadPrefab(string assetPath) => ResourcesLoader.SyncLoadPrefab(assetPath);

    public SceneObject? SyncLoadGameObject(string assetPath) => TemplateAssets.Instantiate(SyncLoadPrefab(assetPath));

    public Sprite? SyncLoadSprite(string assetPath) => ResourcesLoader.SyncLoadSprite(assetPath);

    public Texture? SyncLoadTexture(string assetPath) => ResourcesLoader.SyncLoadTexture(assetPath);

    public SoundClip? SyncLoadAudioClip(string assetPath) => ResourcesLoader.SyncLoadAudioClip(assetPath);

    public TextResource? SyncLoadTextAsset(string assetPath) => ResourcesLoader.SyncLoadTextAsset(assetPath);

    public Material? SyncLoadMaterial(string assetPath) => ResourcesLoader.SyncLoadMaterial(assetPath);

    public ShaderAsset? SyncLoadShader(string assetPath) => ResourcesLoader.SyncLoadShader(assetPath);

    public FontAsset? SyncLoadFont(string assetPath) => ResourcesLoader.SyncLoadFont(assetPath);

    public VideoClipAsset? SyncLoadVideoClip(string assetPath) => ResourcesLoader.SyncLoadVideoClip(assetPath);

    public AnimatorControllerAsset? SyncLoadAnimatorController(string assetPath) => ResourcesLoader.SyncLoadAnimatorController(assetPath);

    public DataAsset? SyncLoadScriptableObject(string assetPath) => ResourcesLoader.SyncLoadScriptableObject(assetPath);

    public bool HasCache(string assetPath) => assetsCacheDict.Has(assetPath);

    /// <summary>Adds the entry only when the path has none; a null asset is cached as null.</summary>
    public void AddCache(string assetPath, EngineObject? asset) => assetsCacheDict.Add(assetPath, asset);

    public void DelCache(string assetPath) => assetsCacheDict.Delete(assetPath);

    /// <summary>The entry as a <typeparamref name="T"/>; null for a null entry, another type or a path without an entry.</summary>
    public T? GetInCache<T>(string assetPath)
        where T : EngineObject => assetsCacheDict.Get<T>(assetPath);

    public SceneObject? GetInCacheGameObject(string assetPath) => TemplateAssets.Instantiate(GetInCache<SceneObject>(assetPath));

    public List<string> GetCacheAssetsInfo() => assetsCacheDict.Paths();

    public bool HasDynamicCache(string assetPath) => assetsDynamicCacheDict.Has(assetPath);

    public void AddDynamicCache(string assetPath, EngineObject? asset) => assetsDynamicCacheDict.Add(assetPath, asset);

    public void DelDynamicCache(string assetPath) => assetsDynamicCacheDict.Delete(assetPath);

    public T? GetInDynamicCache<T>(string assetPath)
        where T : EngineObject => assetsDynamicCacheDict.Get<T>(assetPath);

    public void ClearDynamicCache() => assetsDynamicCacheDict.Clear();

    public List<string> GetDynamicAssetsCacheInfo() => assetsDynamicCacheDict.Paths();

    /// <summary>Replaces the permanent set by the caller's dictionary itself.</summary>
    public void SetPermanentAssets(Dictionary<string, UAssetType> permanentAssets) => permanentAssetDict = permanentAssets;

    public Dictionary<string, UAssetType> GetPermanentAssets() => permanentAssetDict;

    /// <summary>Raises <see cref="AppMsg.System_AssetsInitComplete"/>; its listeners have run when this returns.</summary>
    public void InitAssets() => AppDispatcher.Instance.Dispatch(AppMsg.System_AssetsInitComplete, null);

    /// <summary>Loads the permanent set into the static cache, then fills the graphics and audio caches and raises 101.</summary>
    public void InitPermanentAssets() => LoadPipelineMgr.Instance.LoadPermanentAssets(permanentAssetDict, OnPermanentAssetsLoaded);

    /// <summary>Configuration tables release their resource through here; the caches never held it.</summary>
    public void Unload(string? assetPath)
    {
    }

    /// <summary>The resource folder keeps no asset that lost its references, so there is nothing to unload.</summary>
    public void UnloadNullReferenceAssets()
    {
    }

    /// <summary>
    /// Destroys one asset: the resource folder then reads its file again on the next load, since it keeps only
    /// live assets.
    /// </summary>
    public void UnloadAssetObj(EngineObject assetObj) => SceneObject.Destroy(assetObj);

    /// <summary>
    /// Optionally forces a full collection first; then lets the resource folder forget every asset it keeps,
    /// so assets that nothing else references are freed. The operation is done in the next frame.
    /// </summary>
    public AsyncOperation GCAssets(bool isSystemGC = false)
    {
        if (isSystemGC)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        ResourceFolder.UnloadAll();
        var operation = new AsyncOperation();
        MainThreadQueue.Post(operation.Complete);
        return operation;
    }

    public override void Dispose()
    {
        base.Dispose();
        DisposeLoader();
        assetsCacheDict.Clear();
        assetsDynamicCacheDict.Clear();
    }

    private static void DisposeLoader()
    {
        if (m_loader is not null)
        {
            m_loader.Dispose();
            m_loader = null;
        }
    }

    private static void OnPermanentAssetsLoaded()
    {
        GraphicsMgr.Instance.InitPermanentGraphics();
        InitPermanentAudioClipHook?.Invoke();
        AppDispatcher.Instance.Dispatch(AppMsg.System_PermanentAssetsInitComplete, null);
    }
}
