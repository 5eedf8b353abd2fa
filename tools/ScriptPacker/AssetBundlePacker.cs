using System.Text.Json;

namespace ScriptPacking;

/// <summary>One asset bundle to pack: its name, the folder of its files, the bundles it needs directly.</summary>
/// <param name="EntryPrefix">Put before every file's path under the folder ("Prefab/ui/"), so entries carry the asset's resource path.</param>
public sealed record AssetBundleSource(string Name, string Folder, IReadOnlyList<string> Dependencies, string EntryPrefix = "");

/// <summary>
/// Asset bundles in the script bundles' form (a zip of files by path with "manifest.json"), and the
/// platform's manifest bundle: a bundle named after the platform holding "AssetBundleManifest", the JSON
/// {"Bundles": {name: [every bundle it needs, directly or not]}}. Bundle names are lower case.
/// </summary>
public static class AssetBundlePacker
{
    public const string ManifestAsset = "AssetBundleManifest";

    /// <summary>Writes every bundle to OUTPUT/name and the manifest bundle to OUTPUT/platform.</summary>
    public static void Pack(IReadOnlyCollection<AssetBundleSource> bundles, string outputFolder, string platformName)
    {
        foreach (var bundle in bundles)
        {
            Write(Path.Combine(outputFolder, bundle.Name.ToLowerInvariant()), BuildFolderBundle(bundle));
        }

        var dependencies = bundles.ToDictionary(bundle => bundle.Name.ToLowerInvariant(), bundle => bundle.Dependencies);
        Write(Path.Combine(outputFolder, platformName), BuildManifestBundle(platformName, dependencies));
    }

    public static byte[] BuildFolderBundle(AssetBundleSource bundle)
    {
        var files = Directory.GetFiles(bundle.Folder, "*", SearchOption.AllDirectories)
            .Select(file => (Path: bundle.EntryPrefix + Path.GetRelativePath(bundle.Folder, file).Replace('\\', '/'), Bytes: File.ReadAllBytes(file)))
            .OrderBy(file => file.Path, StringComparer.Ordinal);
        return ScriptPacker.BuildBundle(bundle.Name.ToLowerInvariant(), files);
    }

    /// <summary>The manifest bundle; each bundle lists its direct needs first, then theirs, each once.</summary>
    public static byte[] BuildManifestBundle(string platformName, IReadOnlyDictionary<string, IReadOnlyList<string>> directDependencies)
    {
        var all = directDependencies.Keys
            .OrderBy(name => name, StringComparer.Ordinal)
            .ToDictionary(name => name, name => AllDependencies(name, directDependencies));
        var manifest = JsonSerializer.SerializeToUtf8Bytes(new { Bundles = all }, ScriptPacker.IndentedJson);
        return ScriptPacker.BuildBundle(platformName, [(ManifestAsset, manifest)]);
    }

    private static List<string> AllDependencies(string name, IReadOnlyDictionary<string, IReadOnlyList<string>> direct)
    {
        var found = new List<string>();
        var queue = new Queue<string>([name]);
        while (queue.TryDequeue(out var next))
        {
            foreach (var dependency in direct.GetValueOrDefault(next) ?? [])
            {
                var lower = dependency.ToLowerInvariant();
                if (lower != name && !found.Contains(lower))
                {
                    found.Add(lower);
                    queue.Enqueue(lower);
                }
            }
        }

        return found;
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
    }
}
