namespace LuaHost;

/// <summary>Command and view message names of the facade.</summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    public const string DISPATCH_MESSAGE = "DispatchMessage";
    public const string UPDATE_MESSAGE = "UpdateMessage";
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    public const string UPDATE_PROGRESS = "UpdateProgress";
}

/// <summary>A report handed to the facade: an event name and its parameter.</summary>
public class NotiData(string name, object? param)
{
    public string evName = name;
    public object? evParam = param;
}
