using Quenzar;

namespace LuaHost;

/// <summary>
/// One script bundle: a zip archive of script files by path ("Start/Main.lua") with a "manifest.json"
/// that lists them with their MD5 (<see cref="BundleArchive"/>). A file is inflated when it is read; one that
/// is missing or fails its MD5 reads as null with an error line.
/// </summary>
public sealed class ScriptBundle
{
    public const string ManifestEntry = BundleArchive.ManifestEntry;

    private readonly BundleArchive archive;

    private ScriptBundle(BundleArchive archive) => this.archive = archive;

    public string Name => archive.Name;

    public IEnumerable<string> FileNames => archive.FileNames;

    /// <summary>The bundle at the path, or null with an error line when it is not a readable bundle.</summary>
    public static ScriptBundle? Open(string path) =>
        BundleArchive.Open(path, 0, "[LuaLoader]") is { } archive ? new ScriptBundle(archive) : null;

    public byte[]? Read(string fileName) => archive.Read(fileName);
}
