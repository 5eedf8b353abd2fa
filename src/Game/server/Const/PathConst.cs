using Quenzar;

namespace ProjectApp;

/// <summary>Where the application keeps its configuration caches, under the raw data folder.</summary>
public static class PathConst
{
    public const string WssGameConfigFilePrefix = "W";

    /// <summary>
    /// Begins the cache name of downloaded game settings, so a name taken from a download address never equals
    /// the inline settings' ("W" + hash) or the operation configuration's.
    /// </summary>
    public const string DownloadedGameConfigFilePrefix = "D";

    public const string OperationConfigName = "OperationConfig";

    /// <summary>Read when asked, so that a data folder chosen after start-up (command line, tests) is followed.</summary>
    public static string ConfigDir => PathUtil.RawDataPath + "Data/Config/";

    public static string OperationConfigPath => ConfigDir + OperationConfigName + ConfigCachePath.Extension;

    /// <summary>The cache file of the current game settings; the login's game-settings steps set it.</summary>
    public static string? WssGameConfigPath { get; set; }
}
