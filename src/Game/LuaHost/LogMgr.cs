using Engine;

namespace LuaHost;

/// <summary>The kinds of host log entry, in the engine's numbering.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The host log's front end. Until the day file is built it hands every line to the engine log, masked.
/// </summary>
public static class LogMgr
{
    public static void CreateInst()
    {
    }

    public static void Log(LogType type, string text)
    {
        var line = Quenzar.LogMask.Apply(text);
        switch (type)
        {
            case LogType.Error:
            case LogType.Exception:
                EngineLog.Error(line);
                break;
            case LogType.Assert:
                EngineLog.Assert(line);
                break;
            case LogType.Warning:
                EngineLog.Warning(line);
                break;
            default:
                EngineLog.Info(line);
                break;
        }
    }

    public static void Update()
    {
    }

    public static void OnApplicationQuit()
    {
    }
}
