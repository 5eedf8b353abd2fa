using System.Text.RegularExpressions;

namespace Quenzar;

/// <summary>
/// Where a downloaded configuration is cached: the persistent data folder's "Data/Config/", the configuration
/// version, then ".bytes". The version comes from the server, so it may only hold letters, digits, '-', '_'
/// and '.', and the file must stay inside the folder.
/// </summary>
public static partial class ConfigCachePath
{
    public const string ConfigFolder = "Data/Config/";
    public const string Extension = ".bytes";

    public static string Folder => PathUtil.RawDataPath + ConfigFolder;

    /// <summary>The cache file of the version, or null after an error line when the name is refused.</summary>
    public static string? For(string? configVersion)
    {
        if (configVersion is not null && SafeName().IsMatch(configVersion)
            && PathGuard.ResolveInside(Folder, configVersion + Extension) is { } path)
        {
            return path;
        }

        LogUtil.LogErrorFormat("[ConfigCachePath]Refused configuration version: {0}", configVersion ?? "Null");
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeName();
}
