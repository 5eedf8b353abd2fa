/*
 * Scans a folder tree once and returns pairs of short key and extensionless relative path.
 * InitResoucesFileDict copies them into the table that resource-folder loading looks names up in.
 * The key drops the folders, so files in different places can claim the same one; only the first
 * is kept.
 */
using Engine;

namespace LuaHost;

/// <summary>
/// The resource-folder mode's index: templates, scenes, shaders, sounds, images and textures under the
/// folder, keyed by their lower-case file name up to its first "."; UI panel templates lose their "Panel".
/// </summary>
internal static class ResourceFileIndex
{
    /// <summary>
    /// Compared as plain endings without regard to case; png is handled in IsIndexed, which also
    /// wants "Textures" in the path.
    /// </summary>
    private static readonly string[] Suffixes = [ObjectTemplate.Extension, ".shader", ".mp3", ".ogg", ".wav", "jpg"];

    public static List<(string Key, string Path)> Build(string folder)
    {
        var index = new List<(string, string)>();
        if (!Directory.Exists(folder))
        {
            return index;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Sorting decides which duplicate wins: of "A/hit.wav" and "B/hit.ogg", both keyed "hit",
        // the first stays and the second is logged.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (!IsIndexed(relative))
            {
                continue;
            }

            var key = KeyOf(relative).ToLowerInvariant();
            if (!seen.Add(key))
            {
                EngineLog.Error("Repeat Res " + relative);
                continue;
            }

            index.Add((key, UpToFirstDot(relative)));
        }

        return index;
    }

    private static bool IsIndexed(string relative) =>
        Suffixes.Any(suffix => relative.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
        || (relative.EndsWith("png", StringComparison.OrdinalIgnoreCase) && relative.Contains("Textures", StringComparison.Ordinal));

    /// <summary>
    /// Under a path containing "UI" and "Prefabs", "ShopPanel" gives "Shop", later lower-cased to
    /// "shop". The search for "Panel" is case-sensitive, so it must run before lower-casing.
    /// Without a match the whole name stays the key.
    /// </summary>
    private static string KeyOf(string relative)
    {
        var key = UpToFirstDot(relative[(relative.LastIndexOf('/') + 1)..]);
        if (!relative.Contains("UI", StringComparison.Ordinal) || !relative.Contains("Prefabs", StringComparison.Ordinal))
        {
            return key;
        }

        var panel = key.IndexOf("Panel", StringComparison.Ordinal);
        if (panel < 0)
        {
            EngineLog.Error($"[ResourceManagerAsyn] the UI template {relative} must be named xxxxPanel");
            return key;
        }

        return key[..panel];
    }

    private static string UpToFirstDot(string text)
    {
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? text : text[..dot];
    }
}
