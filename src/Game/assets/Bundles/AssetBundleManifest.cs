using Engine;
using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// The bundle manifest: every bundle's name and, for each, every bundle it needs (directly or not). Stored as
/// the entry "AssetBundleManifest" of the platform's manifest bundle, the JSON {"Bundles": {name: [names]}}.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly Dictionary<string, string[]> bundles;

    private AssetBundleManifest(string name, Dictionary<string, string[]> bundles)
        : base(name)
    {
        this.bundles = bundles;
    }

    /// <summary>The manifest in the JSON; malformed JSON throws a <see cref="JsonException"/>.</summary>
    public static AssetBundleManifest Parse(string name, string json)
    {
        var file = JsonConvert.DeserializeObject<ManifestFile>(json) ?? throw new JsonSerializationException("An empty manifest");
        return new AssetBundleManifest(name, file.Bundles ?? new Dictionary<string, string[]>());
    }

    public string[] GetAllAssetBundles() => bundles.Keys.ToArray();

    /// <summary>The bundle's needs in manifest order; none for a bundle the manifest does not list.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        bundles.TryGetValue(assetBundleName, out var dependencies) && dependencies is not null ? dependencies.ToArray() : [];

    private sealed class ManifestFile
    {
        public Dictionary<string, string[]>? Bundles { get; set; }
    }
}
