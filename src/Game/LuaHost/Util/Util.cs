using Engine;
using Lua;
using Quenzar;

namespace LuaHost;

/// <summary>
/// The scripts' toolbox: paths, script calls by name, the script timers, memory, logging, device facts and
/// digests. File operations are confined to the application's own folders.
/// </summary>
public static partial class Util
{
    private const string Operation = "Util";

    /// <summary>The writable data folder: persistent data folder + "/gamedata/".</summary>
    public static string DataPath => PathHelper.PersistentGameDataPath;

    public static string GetRelativePath() => PathHelper.PersistentGameDataUrl;

    public static string GetPackageRelativePath() => PathHelper.PackageDataUrl;

    public static string AppContentPath() => PathHelper.PackageDataPath;

    public static string GetFileContentInPackage(string fileName) => string.Empty;

    public static bool CheckEnvironment() => true;

    /// <summary>Calls "module.func" through the Lua manager; none when there is no Lua manager or no such function.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        LuaHelper.GetLuaManager()?.CallFunction(module + "." + func, args);

    public static void InvokeNextFrame(LuaFunction func) => AddTimer(0, 0, func);

    /// <summary>A script timer calling the function while its reference is valid; returns the timer id.</summary>
    public static uint AddTimer(uint startMs, int intervalMs, LuaFunction func) =>
        QuibTimeMgr.AddTimer(startMs, intervalMs, () =>
        {
            if (func.IsValid)
            {
                func.Call();
            }
        });

    public static void RemoveTimer(uint id) => QuibTimeMgr.DelTimer(id);

    public static void RemoveAllTimer() => QuibTimeMgr.RemoveAll();

    /// <summary>Collects the host's garbage, lets the resource folder drop the assets it keeps, then collects the scripts' garbage.</summary>
    public static void ClearMemory()
    {
        GCCollect();
        ResourceFolder.UnloadAll();
        LuaHelper.GetLuaManager()?.LuaGC();
    }

    public static void GCCollect() => GC.Collect();

    public static void ClearUnusedObjects() => LuaHelper.GetLuaManager()?.GetLuaState()?.DropDestroyedObjects();

    public static void Log(string text) => EngineLog.Info(text);

    public static void LogWarning(string text) => EngineLog.Warning(text);

    public static void LogError(string text) => EngineLog.Error(text);

    public static void LuaLog(LogType type, string text) => LogMgr.Log(type, text);

    public static string GetPlatformStr() => AppEnvironment.PlatformName;

    /// <summary>The device's Google Play services check; the desktop has none and answers "missing" without asking.</summary>
    public static bool IsGoogleServiceAvailable() => GoogleServiceAvailability.IsAvailable();

    /// <summary>A named statistics event with its JSON payload, for the publisher's SDK; nothing is sent while its manager is missing.</summary>
    public static void UploadEvent(string eventName, string json) => VelmoraSDKManager.UploadToShared(eventName, json);

    /// <summary>The desktop has no local notifications: the request is only logged.</summary>
    public static void SendLocalNotification(int delaySeconds, string title, string message) =>
        SendLocalNotificationWithRet(delaySeconds, title, message);

    public static int SendLocalNotificationWithRet(int delaySeconds, string title, string message)
    {
        EngineLog.Info($"[LuaHost] local notification in {delaySeconds}s: {LogMask.Apply(title)}");
        return 0;
    }

    public static string md5(string text) => MD5Util.HashText(text);

    /// <summary>MD5 of a file inside the application's folders; any failure raises "md5file() fail, error:" and the cause.</summary>
    public static string md5file(string path)
    {
        try
        {
            if (!AppFolderAccess.Check(path, FolderAccess.Read, Operation))
            {
                throw new UnauthorizedAccessException("the path is outside the application folders");
            }

            return MD5Util.HashBytes(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new LuaScriptException("md5file() fail, error:" + ex.Message, string.Empty);
        }
    }
}
