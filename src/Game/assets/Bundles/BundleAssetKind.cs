using Engine;

namespace Quenzar;

/// <summary>One entry of a bundle as it is read: the bundle, the entry's path and its bytes.</summary>
internal readonly record struct BundleEntry(AssetBundle Bundle, string Path, byte[] Bytes)
{
    /// <summary>The asset's name: the entry's file name without folders and extension, as resource-folder assets are named.</summary>
    public string Name
    {
        get
        {
            var file = Path[(Path.LastIndexOf('/') + 1)..];
            var dot = file.IndexOf('.', StringComparison.Ordinal);
            return dot > 0 ? file[..dot] : file;
        }
    }

    public string Text => new TextResource(Name, Bytes).Text;
}

/// <summary>An asset kind a bundle holds: its type, the entry extensions it comes from and how it is read.</summary>
internal sealed record BundleAssetKind(Type AssetType, string[] Extensions, Func<BundleEntry, EngineObject?> Read)
{
    /// <summary>Every kind in lookup order; a read of a base type takes the first kind that has an entry.</summary>
    public static readonly BundleAssetKind[] All =
    [
        new(typeof(SceneObject), [ObjectTemplate.Extension], entry => ObjectTemplate.Parse(entry.Text)),
        new(typeof(Texture), [".png"], entry => Texture.FromImageBytes(entry.Bytes, entry.Name)),
        new(typeof(Sprite), [".png"], entry => entry.Bundle.LoadAsset<Texture>(entry.Path) is { } texture ? Sprite.Whole(texture) : null),
        new(typeof(Material), [".mat.json"], BundleLooks.ReadMaterial),
        new(typeof(ShaderAsset), [".shader"], BundleLooks.ReadShader),
        new(typeof(SoundClip), [".wav", ".ogg", ".mp3"], entry => new SoundClip(entry.Name, entry.Bytes, System.IO.Path.GetExtension(entry.Path).ToLowerInvariant())),
        new(typeof(TextResource), [".txt", ".json", ".bytes", ".lua", ".xml", ".csv"], entry => new TextResource(entry.Name, entry.Bytes)),
        new(typeof(AssetBundleManifest), [string.Empty], entry => AssetBundleManifest.Parse(entry.Name, entry.Text)),
    ];
}
