/*
 * Fetches assets from the resource folder, either handing them to a callback or returning them
 * directly. Each callback method packs its path, kind, mode and delegate into a request, which
 * LoadAsset serves at once or through the AsyncLoad task, and both ways end in the request's
 * OnLoaded. The static SyncLoad family makes no request: it goes through the private SyncLoad,
 * which the synchronous callback branch uses too. Apart from these, DecryptSyncLoad reads a
 * texture bundle held by ResMgr.
 */
using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>
/// The back end that really loads: from the resource folder, at once or as a task that waits for the
/// engine's request, so an asynchronous load never calls back inside its own call. A missing asset is an
/// error line and a null to the caller.
/// </summary>
public sealed class ResourcesLoader : SingletonMono<ResourcesLoader>
{
    public override string? ParentRootName => AppObjConst.LoaderGoName;

    /// <summary>
    /// Passes typeof(T) itself, because the Generic kind names no type; the other callback methods
    /// have theirs looked up from the kind.
    /// </summary>
    public void Load<T>(string assetPath, LoadedObjectFunc func, bool isSyncMode)
        where T : EngineObject =>
        LoadAsset(Request(assetPath, UAssetType.Generic, isSyncMode, func), typeof(T));

    public void LoadObject(string assetPath, LoadedObjectFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Object, isSyncMode, func));

    public void LoadPrefab(string assetPath, LoadedGameObjectFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Prefab, isSyncMode, func));

    /// <summary>
    /// Differs from LoadPrefab only in the kind stored in the request, since both take the same
    /// delegate type; a wrong kind here would still compile.
    /// </summary>
    public void LoadGameObject(string assetPath, LoadedGameObjectFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.GameObject, isSyncMode, func));

    public void LoadSprite(string assetPath, LoadedSpriteFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Sprite, isSyncMode, func));

    public void LoadTexture(string assetPath, LoadedTextureFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Texture, isSyncMode, func));

    public void LoadAudioClip(string assetPath, LoadedAudioClipFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.AudioClip, isSyncMode, func));

    public void LoadTextAsset(string assetPath, LoadedTextAssetFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.TextAsset, isSyncMode, func));

    public void LoadMaterial(string assetPath, LoadedMaterialFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Material, isSyncMode, func));

    public void LoadShader(string assetPath, LoadedShaderFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Shader, isSyncMode, func));

    public void LoadFont(string assetPath, LoadedFontFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.Font, isSyncMode, func));

    public void LoadVideoClip(string assetPath, LoadedVideoClipFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.VideoClip, isSyncMode, func));

    public void LoadAnimatorController(string assetPath, LoadedRuntimeAnimatorControllerFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.RuntimeAnimatorController, isSyncMode, func));

    public void LoadScriptableObject(string assetPath, LoadedScriptableObjectFunc func, bool isSyncMode) =>
        LoadAsset(Request(assetPath, UAssetType.ScriptableObject, isSyncMode, func));

    /// <summary>The first asset of type <typeparamref name="T"/> at the path, or null after the error line.</summary>
    public static T? SyncLoad<T>(string assetPath)
        where T : EngineObject => (T?)SyncLoad(assetPath, typeof(T));

    public static EngineObject? SyncLoadObject(string assetPath) => SyncLoad<EngineObject>(assetPath);

    public static SceneObject? SyncLoadPrefab(string assetPath) => SyncLoad<SceneObject>(assetPath);

    /// <summary>
    /// Each call makes a new copy, which belongs to the caller; a missing template gives null after
    /// the error line.
    /// </summary>
    public static SceneObject? SyncLoadGameObject(string assetPath) => TemplateAssets.Instantiate(SyncLoadPrefab(assetPath));

    /// <summary>
    /// Loads the scene-object template at the path, not a sprite asset, then takes the sprite from
    /// its drawer. The error line covers only a missing template: one without a sprite drawer gives
    /// null with no line from here.
    /// </summary>
    public static Sprite? SyncLoadSprite(string assetPath) => TemplateAssets.SpriteOf(SyncLoadPrefab(assetPath));

    public static Texture? SyncLoadTexture(string assetPath) => SyncLoad<Texture>(assetPath);

    public static SoundClip? SyncLoadAudioClip(string assetPath) => SyncLoad<SoundClip>(assetPath);

    public static TextResource? SyncLoadTextAsset(string assetPath) => SyncLoad<TextResource>(assetPath);

    public static Material? SyncLoadMaterial(string assetPath) => SyncLoad<Material>(assetPath);

    public static ShaderAsset? SyncLoadShader(string assetPath) => SyncLoad<ShaderAsset>(assetPath);

    public static FontAsset? SyncLoadFont(string assetPath) => SyncLoad<FontAsset>(assetPath);

    public static VideoClipAsset? SyncLoadVideoClip(string assetPath) => SyncLoad<VideoClipAsset>(assetPath);

    public static AnimatorControllerAsset? SyncLoadAnimatorController(string assetPath) => SyncLoad<AnimatorControllerAsset>(assetPath);

    public static DataAsset? SyncLoadScriptableObject(string assetPath) => SyncLoad<DataAsset>(assetPath);

    /// <summary>
    /// The asset of type T from the resource manager's texture bundle, found through its path map; null with
    /// the error line when the bundle, the map or the path's entry is missing.
    /// </summary>
    public static T? DecryptSyncLoad<T>(string assetPath)
        where T : EngineObject
    {
        var resMgr = ResMgr.Instance;
        // The bundle is tested first, then the map, then the entry; a null at any step skips the
        // bundle load and leaves the asset null.
        var asset = resMgr.textureDecryptAB is { } bundle && resMgr.textureDecryptABMap?.pathMapDict.GetValueOrDefault(assetPath) is { } name
            ? bundle.LoadAsset<T>(name)
            : null;
        CheckAsset(asset, assetPath);
        return asset;
    }

    /// <summary>
    /// SyncLoad&lt;T&gt; casts this result to T, so the folder must return an instance of the given
    /// type or null; anything else would throw at that cast.
    /// </summary>
    private static EngineObject? SyncLoad(string assetPath, Type type)
    {
        var asset = ResourceFolder.Load(assetPath, type);
        CheckAsset(asset, assetPath);
        return asset;
    }

    private static ResLoadRequest Request(string assetPath, UAssetType kind, bool isSyncMode, Delegate func)
    {
        // Checked before any loading starts, so a missing callback throws in the caller's own
        // call, not later inside a task.
        ArgumentNullException.ThrowIfNull(func);
        var request = new ResLoadRequest { assetPath = assetPath, isSyncMode = isSyncMode, assetType = kind };
        request.Bind(func);
        return request;
    }

    /// <summary>
    /// Only logs: nothing is thrown, and callers still pass the null on.
    /// </summary>
    private static void CheckAsset(EngineObject? asset, string path)
    {
        if (asset == null)
        {
            LogUtil.LogErrorFormat("[ResourcesLoader]Load Asset Is Null:{0}", path);
        }
    }

    private void LoadAsset(ResLoadRequest loadReq) => LoadAsset(loadReq, AssetTypeConst.LoadedType(loadReq.assetType));

    private void LoadAsset(ResLoadRequest loadReq, Type type)
    {
        if (loadReq.isSyncMode)
        {
            // The callback runs before this call returns, and gets null when the load failed.
            loadReq.OnLoaded(SyncLoad(loadReq.assetPath, type));
            return;
        }

        StartTask(AsyncLoad(loadReq, type));
    }

    /// <summary>
    /// As an iterator, it runs nothing until the task is first advanced, so even the folder request
    /// starts only then.
    /// </summary>
    private static IEnumerator AsyncLoad(ResLoadRequest loadReq, Type type)
    {
        var request = ResourceFolder.LoadAsync(loadReq.assetPath, type);
        yield return request;
        // An asset of another type counts as missing: if a Texture was asked for and a
        // TextResource arrives, the error line is written and the callback gets null.
        var asset = type.IsInstanceOfType(request.Asset) ? request.Asset : null;
        CheckAsset(asset, loadReq.assetPath);
        // Called for a null as well, so a caller waiting for its callback also hears of a missing
        // asset.
        loadReq.OnLoaded(asset);
    }
}
