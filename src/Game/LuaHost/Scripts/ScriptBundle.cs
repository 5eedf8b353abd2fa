using Quenzar;

namespace LuaHost;

/// <summary>
/// One script bundle: a zip archive of script files by path ("Start/Main.lua") with a "manifest.json"
/// that lists them with their MD5 (<see cref="BundleArchive"/>). Entries are read into memory when the
/// bundle opens; an entry that is missing or fails its MD5 is left out with an error line.
/// </summary>
public sealed class ScriptBundle
{
    public const string ManifestEntry = BundleArchive.ManifestEntry;

    private readonly IReadOnlyDictionary<string, byte[]> files;

    private ScriptBundle(string name, IReadOnlyDictionary<string, byte[]> files)
    {
        Name = name;
        this.files = files;
    }

    public string Name { get; }

    public IEnumerable<string> FileNames => files.Keys;

    /// <summary>The bundle at the path, or null with an error line when it is not a readable bundle.</summary>
    public static ScriptBundle? Open(string path) =>
        BundleArchive.Open(path, 0, "[LuaLoader]") is { } archive ? new ScriptBundle(archive.Name, archive.Files) : null;

    public byte[]? Read(string fileName) => files.GetValueOrDefault(fileName);
}
