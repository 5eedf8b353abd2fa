namespace QuenzarPlugin;

/// <summary>The launcher's switches.</summary>
public static class LauncherConst
{
    /// <summary>Logging on, and the log viewer visible.</summary>
    public static bool IsEnabledDebugLog = true;

    /// <summary>Whether the launcher attaches the log viewer at all.</summary>
    public static bool IsShowEngineLogsViewerReporter = true;

    /// <summary>Circle gestures that open the log viewer.</summary>
    public static int ShowEngineLogsViewerReporterCount = 50;
}
