using Quenzar;

namespace ProjectApp;

/// <summary>Where the application keeps its configuration caches, under the raw data folder.</summary>
public static class PathConst
{
    public const string WssGameConfigFilePrefix = "W";

    public const string OperationConfigName = "OperationConfig";

    /// <summary>Read when asked, so that a data folder chosen after start-up (command line, tests) is followed.</summary>
    public static string ConfigDir => PathUtil.RawDataPath + "Data/Config/";

    public static string OperationConfigPath => ConfigDir + OperationConfigName + ConfigCachePath.Extension;

    /// <summary>
    /// True when downloaded game settings of this version (stored as the version + ".bytes") would take the file
    /// of another cache: the operation configuration's, or inline settings' ("W" + hash, any hash).
    /// </summary>
    public static bool IsOtherCacheName(string version) =>
        version == OperationConfigName || version.StartsWith(WssGameConfigFilePrefix, StringComparison.Ordinal);

    /// <summary>The cache file of the current game settings; the login's game-settings steps set it.</summary>
    public static string? WssGameConfigPath { get; set; }
}
