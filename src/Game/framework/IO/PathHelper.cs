using Engine;

/// <summary>
/// The writable data folder and the packaged data folder, as paths (ending with "/") and as file URLs.
/// URLs are built with <see cref="Uri"/>, so an absolute Linux path gives "file:///home/...".
/// </summary>
public static class PathHelper
{
    private const string AppSlicingScheme = "res://";

    static PathHelper()
    {
        EngineLog.Info("useAppSlicing = false");
        UseAppSlicing = false;
    }

    /// <summary>Whether packaged assets are addressed through "res://"; never on this platform.</summary>
    public static bool UseAppSlicing { get; }

    public static string PersistentGameDataPath => Path.TrimEndingDirectorySeparator(AppEnvironment.PersistentDataPath) + "/gamedata/";

    public static string PersistentGameDataUrl => FileUrl(PersistentGameDataPath);

    public static string PackageDataPath => Path.TrimEndingDirectorySeparator(AppEnvironment.StreamingAssetsPath) + "/";

    public static string PackageDataUrl => FileUrl(PackageDataPath);

    public static string PackageAssetPath => PackageDataPath;

    public static string PackageAsseturl => PackageDataUrl;

    public static string GetPackageAssetUrl(string relativePath) =>
        UseAppSlicing ? AppSlicingScheme + relativePath : FileUrl(PackageDataPath + relativePath);

    public static string GetPackageAssetPath(string relativePath) =>
        UseAppSlicing ? AppSlicingScheme + relativePath : PackageDataPath + relativePath;

    /// <summary>The well-formed file URL of an absolute path; a trailing "/" is kept.</summary>
    public static string FileUrl(string absolutePath) => new Uri(Path.GetFullPath(absolutePath)).AbsoluteUri;
}
