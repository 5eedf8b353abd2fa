namespace Quenzar;

/// <summary>
/// Containment checks for paths that come from outside (archive entries, download lists, scripts): a path
/// is resolved to its full form and must stay inside the folder it was meant for.
/// </summary>
public static class PathGuard
{
    /// <summary>True when <paramref name="path"/> is the folder itself or lies below it.</summary>
    public static bool IsInside(string folder, string path)
    {
        var root = FullFolder(folder);
        var full = Path.GetFullPath(path);
        return string.Equals(full.TrimEnd('/'), root.TrimEnd('/'), StringComparison.Ordinal)
            || full.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>True when <paramref name="path"/> lies below the folder and is not the folder itself.</summary>
    public static bool IsStrictlyInside(string folder, string path)
    {
        var full = Path.GetFullPath(path).TrimEnd('/');
        return full.StartsWith(FullFolder(folder), StringComparison.Ordinal);
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when the name is
    /// rooted or climbs out of the folder.
    /// </summary>
    public static string? ResolveInside(string folder, string relative)
    {
        if (Path.IsPathRooted(relative))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(FullFolder(folder), relative));
        return IsStrictlyInside(folder, full) ? full : null;
    }

    private static string FullFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        return full.EndsWith('/') ? full : full + "/";
    }
}
