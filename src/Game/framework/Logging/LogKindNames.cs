using Engine;

namespace Quenzar;

/// <summary>The tag and the kind name that a log file line carries for each engine log kind.</summary>
public static class LogKindNames
{
    public static string Tag(LogKind kind) => kind switch
    {
        LogKind.Error => "ERROR",
        LogKind.Assert => "DEBUG",
        LogKind.Warning => "WARN",
        LogKind.Info => "INFO",
        LogKind.Exception => "ERROR",
        _ => string.Empty,
    };

    public static string KindName(LogKind kind) => kind switch
    {
        LogKind.Info => "Log",
        _ => kind.ToString(),
    };
}
