using Engine;

namespace Quenzar;

/// <summary>Where the framework's per-run log files go.</summary>
public static class PathConst
{
    public const string ReceivedLog = "_Received.log";

    public const string UnhandledLog = "_Unhandled.log";

    /// <summary>The persistent data folder's "Log/", read when asked so that a changed data folder is followed.</summary>
    public static string LogDir => Path.TrimEndingDirectorySeparator(AppEnvironment.PersistentDataPath) + "/Log/";
}
