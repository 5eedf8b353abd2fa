namespace Engine;

/// <summary>One kind of asset the resource folder loads: its type, the file extensions it comes from and how it is read.</summary>
internal sealed record ResourceKind(Type AssetType, string[] Extensions, Func<ResourceFile, EngineObject?> Read)
{
    /// <summary>Every kind in lookup order; a load of a base type takes the first kind that has a file.</summary>
    public static readonly ResourceKind[] All =
    [
        new(typeof(SceneObject), [ObjectTemplate.Extension], file => ObjectTemplate.Load(file.ResourcePath)),
        new(typeof(Texture), [".png"], file => Texture.FromImageBytes(file.ReadBytes(), file.Name)),
        new(typeof(Sprite), [".png"], file => ResourceFolder.Load<Texture>(file.ResourcePath) is { } texture ? Sprite.Whole(texture) : null),
        new(typeof(SoundClip), [".wav", ".ogg", ".mp3"], file => new SoundClip(file.Name, file.ReadBytes(), file.Extension)),
        new(typeof(TextResource), [".txt", ".json", ".bytes", ".lua", ".xml", ".csv"], file => new TextResource(file.Name, file.ReadBytes())),
    ];
}

/// <summary>A file found for a resource path: the path as asked, the file on disk and its extension.</summary>
internal readonly record struct ResourceFile(string ResourcePath, string FullPath, string Extension)
{
    /// <summary>The asset's name: the last part of its path.</summary>
    public string Name => ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];

    public byte[] ReadBytes() => File.ReadAllBytes(FullPath);
}
