namespace Quenzar;

/// <summary>
/// Containment checks for paths that come from outside (archive entries, download lists, scripts): a path
/// is resolved the way the file system will follow it, every existing link included, and must stay inside
/// the folder it was meant for. A textual check alone would let a link placed inside the folder lead out.
/// </summary>
public static class PathGuard
{
    // The kernel's own limit on links followed while resolving one path.
    private const int MaxLinkHops = 40;

    /// <summary>True when <paramref name="path"/> is the folder itself or lies below it.</summary>
    public static bool IsInside(string folder, string path) =>
        Resolve(folder) is { } root && Resolve(path) is { } full
        && (string.Equals(full, root, StringComparison.Ordinal) || full.StartsWith(WithSlash(root), StringComparison.Ordinal));

    /// <summary>True when <paramref name="path"/> lies below the folder and is not the folder itself.</summary>
    public static bool IsStrictlyInside(string folder, string path) =>
        Resolve(folder) is { } root && Resolve(path) is { } full
        && full.Length > WithSlash(root).Length && full.StartsWith(WithSlash(root), StringComparison.Ordinal);

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when the name is
    /// rooted, climbs out of the folder, or passes through a link that leads out of it.
    /// </summary>
    public static string? ResolveInside(string folder, string relative)
    {
        if (Path.IsPathRooted(relative))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Path.GetFullPath(folder), relative));
        return IsStrictlyInside(folder, full) ? full : null;
    }

    /// <summary>
    /// The absolute path the file system reaches for <paramref name="path"/>: links resolved component by
    /// component, "." dropped and ".." applied to what was reached so far, as the kernel does. Null for a
    /// chain of links too long to follow (a loop) or a component that cannot be inspected.
    /// </summary>
    public static string? Resolve(string path)
    {
        var pending = new Stack<string>();
        PushComponents(pending, Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path));
        var reached = new List<string>();
        var hops = 0;
        while (pending.TryPop(out var part))
        {
            if (part is "" or ".")
            {
                continue;
            }

            if (part == "..")
            {
                if (reached.Count > 0)
                {
                    reached.RemoveAt(reached.Count - 1);
                }

                continue;
            }

            var candidate = Join(reached) + "/" + part;
            string? target;
            try
            {
                target = new FileInfo(candidate).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A component that cannot be inspected cannot be vouched for.
                return null;
            }

            if (target is null)
            {
                reached.Add(part);
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            if (Path.IsPathRooted(target))
            {
                reached.Clear();
            }

            PushComponents(pending, target);
        }

        return reached.Count == 0 ? "/" : Join(reached);
    }

    private static void PushComponents(Stack<string> pending, string path)
    {
        var parts = path.Split('/');
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static string Join(List<string> parts) => parts.Count == 0 ? string.Empty : "/" + string.Join('/', parts);

    private static string WithSlash(string folder) => folder.EndsWith('/') ? folder : folder + "/";
}
