namespace LuaHost;

/// <summary>
/// The file map ("files.txt"): lines "path|md5|size" split on "\n". A line counts only when it is longer
/// than 32 characters and has exactly three fields with a decimal size; a later line for a path wins.
/// </summary>
public static class FileMap
{
    public readonly record struct Line(string Path, string Md5, long Size);

    public static Dictionary<string, Line> Parse(string text)
    {
        var map = new Dictionary<string, Line>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            var fields = line.Split('|');
            if (line.Length > 32 && fields.Length == 3 && long.TryParse(fields[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var size))
            {
                map[fields[0]] = new Line(fields[0], fields[1], size);
            }
        }

        return map;
    }

    public static Dictionary<string, Line> Read(string path) =>
        File.Exists(path) ? Parse(File.ReadAllText(path)) : new Dictionary<string, Line>(StringComparer.Ordinal);
}
