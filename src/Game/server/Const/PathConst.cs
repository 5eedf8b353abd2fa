using Quenzar;

namespace ProjectApp;

/// <summary>Where the application keeps its configuration caches, under the raw data folder.</summary>
public static class PathConst
{
    public const string WssGameConfigFilePrefix = "W";

    /// <summary>Read when asked, so that a data folder chosen after start-up (command line, tests) is followed.</summary>
    public static string ConfigDir => PathUtil.RawDataPath + "Data/Config/";

    public static string OperationConfigPath => ConfigDir + "OperationConfig.bytes";

    /// <summary>The cache file of the current game settings; the login's game-settings steps set it.</summary>
    public static string? WssGameConfigPath { get; set; }
}
