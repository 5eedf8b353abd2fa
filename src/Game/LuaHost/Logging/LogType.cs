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
