using Engine;

/// <summary>The framework's logging entry. Plain and formatted lines only when enabled; errors always.</summary>
public static class LogUtil
{
    public static bool IsEnabled { get; private set; }

    public static void EnableLog(bool enabled) => IsEnabled = enabled;

    public static void Log(string message)
    {
        if (IsEnabled)
        {
            EngineLog.Info(message);
        }
    }

    public static void LogFormat(string format, params object?[] args)
    {
        if (IsEnabled)
        {
            EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
        }
    }

    public static void LogError(string message) => EngineLog.Error(message);

    public static void LogErrorFormat(string format, params object?[] args) =>
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
