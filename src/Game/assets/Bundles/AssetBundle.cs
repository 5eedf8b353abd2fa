using Engine;

namespace Quenzar;

/// <summary>
/// A loaded asset bundle (a <see cref="BundleArchive"/>): its assets by name, inflated on first request and kept,
/// so one name and type give one object until <see cref="Unload"/>. A name is an entry's path with or
/// without its extension ("Audio/click" finds "Audio/click.wav"), in any letter case. A bundle whose
/// entries are all templates under "Scenes/" holds streamed scenes: while it is open the engine's scene
/// loading finds them by path or by name.
/// </summary>
public sealed class AssetBundle : ISceneSource
{
    public const string ScenesFolder = "Scenes/";

    private const string LogTag = "[AssetBundle]";

    private readonly BundleArchive archive;

    // Entry paths by any letter case, to the path the archive holds.
    private readonly Dictionary<string, string> files;
    private readonly Dictionary<(string Entry, Type Kind), EngineObject> loaded = new();

    private AssetBundle(BundleArchive archive)
    {
        Name = archive.Name;
        this.archive = archive;
        files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in archive.FileNames)
        {
            // Of two paths that differ only in letter case the first is found.
            files.TryAdd(path, path);
        }

        isStreamedSceneAssetBundle = files.Count > 0 && files.Keys.All(IsSceneEntry);
        if (isStreamedSceneAssetBundle)
        {
            SceneLoader.AddSource(this);
        }
    }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public IEnumerable<string> AllAssetNames => files.Values;

    public bool isStreamedSceneAssetBundle { get; }

    /// <summary>The open bundles this one needs, set by the registry that opened it; a material's texture may lie in one.</summary>
    public Func<IEnumerable<AssetBundle>> Dependencies { get; set; } = () => [];

    /// <summary>The bundle in the file, starting <paramref name="offset"/> bytes in; null and an error line when it is unreadable.</summary>
    public static AssetBundle? LoadFromFile(string path, long offset = 0) =>
        BundleArchive.Open(path, offset, LogTag) is { } archive ? new AssetBundle(archive) : null;

    /// <summary>The same load, done in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, long offset = 0)
    {
        var request = new AssetBundleCreateRequest();
        MainThreadQueue.Post(() => request.Complete(LoadFromFile(path, offset)));
        return request;
    }

    public T? LoadAsset<T>(string name)
        where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The first asset of a kind assignable to <paramref name="type"/> under the name, or null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (IsUnloaded)
        {
            return null;
        }

        foreach (var kind in BundleAssetKind.All)
        {
            if (type.IsAssignableFrom(kind.AssetType) && FindEntry(name, kind) is { } entry)
            {
                return Read(entry, kind);
            }
        }

        return null;
    }

    /// <summary>The same read, done in a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        MainThreadQueue.Post(() => request.Complete(LoadAsset(name, type)));
        return request;
    }

    /// <summary>Drops the bundle's files; with <paramref name="unloadAllLoadedObjects"/> its loaded assets are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded.Values)
            {
                SceneObject.Destroy(asset);
            }
        }

        loaded.Clear();
        files.Clear();
        IsUnloaded = true;
        SceneLoader.RemoveSource(this);
    }

    /// <summary>The scene template named by its entry path (with or without extension) or by its name alone.</summary>
    public SceneObject? FindScene(string name)
    {
        var entry = files.Keys.FirstOrDefault(path => string.Equals(new BundleEntry(this, path, []).Name, name, StringComparison.OrdinalIgnoreCase));
        return entry is null ? LoadAsset<SceneObject>(name) : LoadAsset<SceneObject>(entry);
    }

    private static bool IsSceneEntry(string path) =>
        path.StartsWith(ScenesFolder, StringComparison.OrdinalIgnoreCase) && path.EndsWith(ObjectTemplate.Extension, StringComparison.OrdinalIgnoreCase);

    private string? FindEntry(string name, BundleAssetKind kind)
    {
        foreach (var extension in kind.Extensions)
        {
            if (files.ContainsKey(name + extension))
            {
                return name + extension;
            }
        }

        return kind.Extensions.Any(extension => name.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) && files.ContainsKey(name) ? name : null;
    }

    private EngineObject? Read(string entry, BundleAssetKind kind)
    {
        if (loaded.TryGetValue((entry, kind.AssetType), out var kept) && EngineObject.IsAlive(kept))
        {
            return kept;
        }

        if (archive.Read(files[entry]) is not { } bytes)
        {
            return null;
        }

        EngineObject? asset;
        try
        {
            // The bytes come from a downloaded file: a bad one is an error line, never a crash.
            asset = kind.Read(new BundleEntry(this, entry, bytes));
        }
        catch (Exception ex)
        {
            LogUtil.LogErrorFormat("{0}Cannot read {1} of {2}: {3}", LogTag, entry, Name, ex.Message);
            return null;
        }

        if (asset is not null)
        {
            loaded[(entry, kind.AssetType)] = asset;
        }

        return asset;
    }
}

/// <summary>An asynchronous bundle load; <see cref="assetBundle"/> is set (null when unreadable) once it is done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; private set; }

    internal void Complete(AssetBundle? bundle)
    {
        assetBundle = bundle;
        Complete();
    }
}

/// <summary>An asynchronous asset read from a bundle; <see cref="asset"/> is set (null when missing) once it is done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? asset { get; private set; }

    internal void Complete(EngineObject? loadedAsset)
    {
        asset = loadedAsset;
        Complete();
    }
}
