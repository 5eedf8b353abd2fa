using Engine;

namespace Quenzar;

/// <summary>What a file operation does with a path.</summary>
public enum FolderAccess
{
    Read,
    Write,
}

/// <summary>
/// Confines the file operations that scripts reach to the application's own folders: the persistent data
/// and temporary folders for reading and writing, the resource and streaming-assets folders for reading.
/// A path elsewhere is refused with an error line.
/// </summary>
public static class AppFolderAccess
{
    /// <summary>True when the path may be used for that access; otherwise logs the refusal.</summary>
    public static bool Check(string? path, FolderAccess access, string operation)
    {
        if (string.IsNullOrEmpty(path))
        {
            LogUtil.LogErrorFormat("[{0}]Refused an empty path", operation);
            return false;
        }

        if (IsAllowed(path, access))
        {
            return true;
        }

        LogUtil.LogErrorFormat("[{0}]Refused {1} outside the application folders: {2}", operation, access, path);
        return false;
    }

    public static bool IsAllowed(string path, FolderAccess access) =>
        Roots(access).Any(root => PathGuard.IsInside(root, path));

    private static IEnumerable<string> Roots(FolderAccess access)
    {
        yield return AppEnvironment.PersistentDataPath;
        yield return AppEnvironment.TemporaryCachePath;
        if (access == FolderAccess.Read)
        {
            yield return AppEnvironment.StreamingAssetsPath;
            yield return AppEnvironment.ResourcePath;
        }
    }
}
