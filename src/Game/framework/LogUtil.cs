using System.Globalization;
using Engine;
using Quenzar;

/// <summary>
/// The framework's logging entry. Plain and formatted lines are written only while enabled; error lines
/// always. Every line passes through <see cref="LogMask"/> so that secrets never reach the log.
/// </summary>
public static class LogUtil
{
    /// <summary>Gates <see cref="Log"/>, <see cref="LogFormat"/> and <see cref="LogObject"/>; on from the first line.</summary>
    public static bool IsEnableLog { get; private set; } = true;

    /// <summary>Turns an object into text for <see cref="LogObject"/>; the launcher installs a JSON writer.</summary>
    public static Func<object?, string>? SerializeFunc { get; private set; }

    public static void EnableLog(bool enabled) => IsEnableLog = enabled;

    public static void EnableLog(bool enabled, Func<object?, string>? serializeFunc)
    {
        IsEnableLog = enabled;
        SerializeFunc = serializeFunc;
    }

    public static void Log(object? message)
    {
        if (IsEnableLog)
        {
            EngineLog.Info(LogMask.Apply(TextOf(message)));
        }
    }

    public static void LogFormat(string format, params object?[] args)
    {
        if (IsEnableLog)
        {
            EngineLog.Info(LogMask.Apply(string.Format(CultureInfo.InvariantCulture, format, args)));
        }
    }

    /// <summary>A warning line: something failed that the game works around or retries.</summary>
    public static void LogWarning(object? message) => EngineLog.Warning(LogMask.Apply(TextOf(message)));

    public static void LogError(object? message) => EngineLog.Error(LogMask.Apply(TextOf(message)));

    public static void LogErrorFormat(string format, params object?[] args) =>
        EngineLog.Error(LogMask.Apply(string.Format(CultureInfo.InvariantCulture, format, args)));

    /// <summary>Writes the prefix and the serialised object on two lines.</summary>
    public static void LogObject(string prefix, object? obj)
    {
        if (IsEnableLog)
        {
            var text = SerializeFunc is { } serialize ? serialize(obj) : TextOf(obj);
            LogFormat("{0}\n{1}", prefix, text);
        }
    }

    private static string TextOf(object? message) => message?.ToString() ?? "Null";
}
