using System.Globalization;
using Engine;
using Quenzar;

namespace LuaHost;

/// <summary>One line of "files.txt": relative path, lower-case MD5, size in bytes.</summary>
public readonly record struct FileListEntry(string Path, string Md5, long Size);

/// <summary>
/// Parses update file lists ("path|md5|size" lines). A line counts only when longer than 32 characters with
/// exactly three fields, a numeric size and a path that stays inside its folder; a later duplicate wins.
/// </summary>
public static class FileList
{
    public static List<FileListEntry> Parse(string text)
    {
        var entries = new List<FileListEntry>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            if (TryParseLine(raw, out var entry))
            {
                if (index.TryGetValue(entry.Path, out var at))
                {
                    entries[at] = entry;
                }
                else
                {
                    index[entry.Path] = entries.Count;
                    entries.Add(entry);
                }
            }
        }

        return entries;
    }

    /// <summary>Reads a list file; a missing one is an empty list.</summary>
    public static List<FileListEntry> Read(string path) => File.Exists(path) ? Parse(File.ReadAllText(path)) : [];

    public static bool TryParseLine(string raw, out FileListEntry entry)
    {
        entry = default;
        var line = raw.Trim();
        if (line.Length <= 32)
        {
            return false;
        }

        var fields = line.Split('|');
        if (fields.Length != 3 || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            return false;
        }

        if (!IsSafeRelativePath(fields[0]))
        {
            EngineLog.Error("DownloadManager: refused list entry outside the data folder: " + fields[0]);
            return false;
        }

        entry = new FileListEntry(fields[0], fields[1], size);
        return true;
    }

    /// <summary>No rooted path, drive, backslash or ".." segment, and it resolves below a folder.</summary>
    public static bool IsSafeRelativePath(string path) =>
        path.Length > 0
        && !path.Contains('\\')
        && !path.Contains(':')
        && !path.StartsWith('/')
        && path.Split('/').All(segment => segment is not ".." and not ".")
        && PathGuard.ResolveInside("/quenzar-root/", path) != null;
}
