namespace Engine;

/// <summary>
/// Loads assets from <see cref="AppEnvironment.ResourcePath"/> by path without extension ("Scenes/First").
/// A loaded asset is kept, so the same path and type give the same object until <see cref="UnloadAll"/>.
/// A missing asset gives null and a warning line.
/// </summary>
public static class ResourceFolder
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string File, Type Kind), EngineObject> Cache = new();

    /// <summary>The first asset of type <typeparamref name="T"/> at the path, or null.</summary>
    public static T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path, Type type)
    {
        var resourcePath = Normalise(path);
        if (resourcePath is null)
        {
            return null;
        }

        foreach (var kind in ResourceKind.All)
        {
            if (!type.IsAssignableFrom(kind.AssetType) || Find(resourcePath, kind) is not { } file)
            {
                continue;
            }

            return Cached(file, kind) ?? Read(file, kind);
        }

        EngineLog.Warning($"[ResourceFolder] no {type.Name} at \"{path}\"");
        return null;
    }

    /// <summary>Starts a load that completes in a later frame; its <see cref="ResourceRequest.Asset"/> is then set.</summary>
    public static ResourceRequest LoadAsync<T>(string path)
        where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path);
        MainThreadQueue.Post(() => request.Complete(Load(path, type)));
        return request;
    }

    /// <summary>Forgets every kept asset; later loads read the files again.</summary>
    public static void UnloadAll()
    {
        lock (Gate)
        {
            Cache.Clear();
        }
    }

    private static string? Normalise(string path)
    {
        var resourcePath = path?.Replace('\\', '/').Trim('/');
        if (string.IsNullOrEmpty(resourcePath))
        {
            EngineLog.Warning("[ResourceFolder] empty resource path");
            return null;
        }

        return resourcePath;
    }

    private static ResourceFile? Find(string resourcePath, ResourceKind kind)
    {
        var root = Path.GetFullPath(AppEnvironment.ResourcePath);
        foreach (var extension in kind.Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, resourcePath + extension));
            if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                EngineLog.Error($"[ResourceFolder] refused a path outside the resource folder: \"{resourcePath}\"");
                return null;
            }

            if (File.Exists(full))
            {
                return new ResourceFile(resourcePath, full, extension);
            }
        }

        return null;
    }

    private static EngineObject? Cached(ResourceFile file, ResourceKind kind)
    {
        lock (Gate)
        {
            return Cache.TryGetValue((file.FullPath, kind.AssetType), out var asset) && EngineObject.IsAlive(asset) ? asset : null;
        }
    }

    private static EngineObject? Read(ResourceFile file, ResourceKind kind)
    {
        EngineObject? asset;
        try
        {
            // Files come from outside the program: a bad one is an error line, never a crash.
            asset = kind.Read(file);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"[ResourceFolder] cannot load {kind.AssetType.Name} \"{file.ResourcePath}\": {ex.Message}");
            return null;
        }

        if (asset is not null)
        {
            lock (Gate)
            {
                Cache[(file.FullPath, kind.AssetType)] = asset;
            }
        }

        return asset;
    }
}
