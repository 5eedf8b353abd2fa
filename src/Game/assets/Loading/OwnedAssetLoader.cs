using Engine;

namespace Quenzar;

/// <summary>
/// What both per-owner loaders share: a cache hit calls back inside the load call, a miss goes to the
/// resource manager and its path is recorded so the owner can later delete it from the static cache
/// (<see cref="ClearCache"/>) or forget it (<see cref="Release"/>). Which caches count as a hit, and what a
/// synchronous load fills, is the concrete loader's.
/// </summary>
public abstract class OwnedAssetLoader
{
    public const bool IsResourcesMode = ResMgr.IsResourcesMode;
    public const bool IsSyncMode = ResMgr.IsSyncMode;

    protected readonly ResMgr mgr = ResMgr.Instance;

    // Never dropped: a loader used again after Dispose (a scene loader across a restart) starts empty instead of failing.
    private readonly List<string> loadedPaths = new();

    /// <summary>The recorded paths in call order, duplicates kept.</summary>
    public IReadOnlyList<string> LoadedPaths => loadedPaths;

    /// <summary>
    /// The typed load of the kind, the asset reaching <paramref name="func"/> as an engine object. A kind
    /// outside 1 to 13 is an error line and a null, so no caller waits for ever.
    /// </summary>
    public void LoadTypeAsset(string assetPath, UAssetType uAssetType, LoadedObjectFunc func, bool isSync = IsSyncMode)
    {
        switch (uAssetType)
        {
            case UAssetType.Object:
                LoadObject(assetPath, func, isSync);
                break;
            case UAssetType.Prefab:
                LoadPrefab(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.GameObject:
                LoadGameObject(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.Sprite:
                LoadSprite(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.Texture:
                LoadTexture(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.AudioClip:
                LoadAudioClip(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.TextAsset:
                LoadTextAsset(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.Material:
                LoadMaterial(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.Shader:
                LoadShader(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.Font:
                LoadFont(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.VideoClip:
                LoadVideoClip(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.RuntimeAnimatorController:
                LoadAnimatorController(assetPath, asset => func(asset), isSync);
                break;
            case UAssetType.ScriptableObject:
                LoadScriptableObject(assetPath, asset => func(asset), isSync);
                break;
            default:
                LogUnknownKind(assetPath, uAssetType);
                func(null);
                break;
        }
    }

    public void LoadPrefab(string assetPath, LoadedGameObjectFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as SceneObject), () => mgr.LoadPrefab(assetPath, func, isSync));

    public void LoadGameObject(string assetPath, LoadedGameObjectFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(TemplateAssets.Instantiate(cached as SceneObject)), () => mgr.LoadGameObject(assetPath, func, isSync));

    public void LoadSprite(string assetPath, LoadedSpriteFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as Sprite), () => mgr.LoadSprite(assetPath, func, isSync));

    public void LoadTexture(string assetPath, LoadedTextureFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as Texture), () => mgr.LoadTexture(assetPath, func, isSync));

    public void LoadAudioClip(string assetPath, LoadedAudioClipFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as SoundClip), () => mgr.LoadAudioClip(assetPath, func, isSync));

    public void LoadTextAsset(string assetPath, LoadedTextAssetFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as TextResource), () => mgr.LoadTextAsset(assetPath, func, isSync));

    public void LoadMaterial(string assetPath, LoadedMaterialFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as Material), () => mgr.LoadMaterial(assetPath, func, isSync));

    public void LoadShader(string assetPath, LoadedShaderFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as ShaderAsset), () => mgr.LoadShader(assetPath, func, isSync));

    public void LoadFont(string assetPath, LoadedFontFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as FontAsset), () => mgr.LoadFont(assetPath, func, isSync));

    public void LoadVideoClip(string assetPath, LoadedVideoClipFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as VideoClipAsset), () => mgr.LoadVideoClip(assetPath, func, isSync));

    public void LoadAnimatorController(string assetPath, LoadedRuntimeAnimatorControllerFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as AnimatorControllerAsset), () => mgr.LoadAnimatorController(assetPath, func, isSync));

    public void LoadScriptableObject(string assetPath, LoadedScriptableObjectFunc func, bool isSync = IsSyncMode) =>
        LoadKind(assetPath, cached => func(cached as DataAsset), () => mgr.LoadScriptableObject(assetPath, func, isSync));

    /// <summary>The asset of the kind, or null; a kind outside 1 to 13 is an error line and a null.</summary>
    public EngineObject? SyncLoadTypeAsset(string assetPath, UAssetType uAssetType, bool isSync = IsSyncMode) => uAssetType switch
    {
        UAssetType.Object => SyncLoadObject(assetPath),
        UAssetType.Prefab => SyncLoadPrefab(assetPath),
        UAssetType.GameObject => SyncLoadGameObject(assetPath),
        UAssetType.Sprite => SyncLoadSprite(assetPath),
        UAssetType.Texture => SyncLoadTexture(assetPath),
        UAssetType.AudioClip => SyncLoadAudioClip(assetPath),
        UAssetType.TextAsset => SyncLoadTextAsset(assetPath),
        UAssetType.Material => SyncLoadMaterial(assetPath),
        UAssetType.Shader => SyncLoadShader(assetPath),
        UAssetType.Font => SyncLoadFont(assetPath),
        UAssetType.VideoClip => SyncLoadVideoClip(assetPath),
        UAssetType.RuntimeAnimatorController => SyncLoadAnimatorController(assetPath),
        UAssetType.ScriptableObject => SyncLoadScriptableObject(assetPath),
        _ => LogUnknownKind(assetPath, uAssetType),
    };

    public SceneObject? SyncLoadPrefab(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadPrefab);

    /// <summary>A new copy of the template; the path is recorded only when the template itself was loaded.</summary>
    public SceneObject? SyncLoadGameObject(string assetPath) => TemplateAssets.Instantiate(SyncLoadPrefab(assetPath));

    public Sprite? SyncLoadSprite(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadSprite);

    public Texture? SyncLoadTexture(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadTexture);

    public SoundClip? SyncLoadAudioClip(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadAudioClip);

    public TextResource? SyncLoadTextAsset(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadTextAsset);

    public Material? SyncLoadMaterial(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadMaterial);

    public ShaderAsset? SyncLoadShader(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadShader);

    public FontAsset? SyncLoadFont(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadFont);

    public VideoClipAsset? SyncLoadVideoClip(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadVideoClip);

    public AnimatorControllerAsset? SyncLoadAnimatorController(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadAnimatorController);

    public DataAsset? SyncLoadScriptableObject(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadScriptableObject);

    /// <summary>The static-cache entry of the path (null when it has none).</summary>
    public T? GetInCache<T>(string assetPath)
        where T : EngineObject => mgr.GetInCache<T>(assetPath);

    /// <summary>The static-cache entry, loaded and cached first (a null too) when the path has none.</summary>
    public T? GetCache<T>(string assetPath, UAssetType uAssetType)
        where T : EngineObject
    {
        if (!mgr.HasCache(assetPath))
        {
            mgr.AddCache(assetPath, SyncLoadTypeAsset(assetPath, uAssetType));
        }

        return mgr.GetInCache<T>(assetPath);
    }

    public SceneObject? GetCacheGameObject(string assetPath) =>
        TemplateAssets.Instantiate(GetCache<SceneObject>(assetPath, UAssetType.Prefab));

    /// <summary>Deletes every recorded path from the static cache, duplicates included; the list stays.</summary>
    public void ClearCache()
    {
        foreach (var path in loadedPaths)
        {
            mgr.DelCache(path);
        }
    }

    /// <summary>Forgets the recorded paths; the caches stay as they are.</summary>
    public void Release() => loadedPaths.Clear();

    public void Dispose() => loadedPaths.Clear();

    /// <summary>The cache entry that serves a load of the path, when the loader's caches hold one.</summary>
    protected abstract bool TryGetCached(string assetPath, out EngineObject? asset);

    /// <summary>Called after a synchronous load through the resource manager.</summary>
    protected virtual void OnSyncLoaded(string assetPath, EngineObject? asset)
    {
    }

    private static EngineObject? LogUnknownKind(string assetPath, UAssetType uAssetType)
    {
        LogUtil.LogErrorFormat("[AssetLoader]Unknown Asset Type {0}:{1}", uAssetType, assetPath);
        return null;
    }

    private EngineObject? SyncLoadObject(string assetPath) => SyncLoadKind(assetPath, mgr.SyncLoadObject);

    private void LoadObject(string assetPath, LoadedObjectFunc func, bool isSync) =>
        LoadKind(assetPath, cached => func(cached), () => mgr.LoadObject(assetPath, func, isSync));

    private void LoadKind(string assetPath, Action<EngineObject?> deliverCached, Action load)
    {
        if (TryGetCached(assetPath, out var cached))
        {
            deliverCached(cached);
            return;
        }

        load();
        AddLoadedPath(assetPath);
    }

    private T? SyncLoadKind<T>(string assetPath, Func<string, T?> load)
        where T : EngineObject
    {
        if (TryGetCached(assetPath, out var cached))
        {
            return cached as T;
        }

        var asset = load(assetPath);
        AddLoadedPath(assetPath);
        OnSyncLoaded(assetPath, asset);
        return asset;
    }

    private void AddLoadedPath(string assetPath) => loadedPaths.Add(assetPath);
}
