/*
 * Gathers the script host's fixed names and flags, a few values that can be set at run time, and
 * paths worked out on demand. The settings-backed properties read LuaHostSettings.Current on each
 * access, so they follow a replaced settings object. The constants are compiled into the code that
 * uses them, so other assemblies must be rebuilt after a change.
 */
using Engine;

namespace LuaHost;

/// <summary>
/// Constants of the script host. The texts, the four statics and the read-only properties are exported; the
/// boolean and integer constants are the host's own, so they stay internal.
/// </summary>
public static class AppConst
{
    internal const bool DebugMode = false;
    internal const bool UpdateMode = false;
    internal const bool LuaByteMode = false;
    internal const bool useCSharpNetTrans = false;
    internal const bool SkipExtract = false;
    internal const bool SkipUpdate = false;
    internal const bool UseLoadFromFileAsync = false;
    internal const bool LuaBundleMode = true;
    internal const bool AssetBundleMode = true;
    internal const bool AllowSdkLogin = true;
    internal const int TimerInterval = 1;
    internal const int GameFrameRate = 30;

    public const string AppName = "LuaHost";
    public const string ExtractDir = "GameData";
    public const string LuaZipName = "lua.zip";
    public const string FileMapName = "files.txt";
    public const string VersionFileName = "versionFile.txt";
    public const string InstallVersionFileName = "installVersionFile.txt";
    public const string DownLoadDir = "download";
    /// <summary>
    /// Ends with a slash, so a name can be appended directly; ExtractDir and DownLoadDir have none.
    /// </summary>
    public const string LuaTempDir = "Lua/";
    public const string AppPrefix = "LuaHost_";
    public const string AppSlicingZipName = "appslicing";
    public const string AppSlicingFlagFileName = "UseAppSlicing";
    public const string AppSlicingSchemeFileName = "AppSlicingScheme.txt";
    public const string AssetBundleManifest = "Package";
    public const string AppConfigFileName = "appcfg.cfg";

    /// <summary>
    /// These four are shared by the whole process and keep their last value, as nothing in this
    /// class resets them.
    /// </summary>
    public static string UserId = string.Empty;
    public static string SocketAddress = string.Empty;
    public static int SocketPort;
    public static int SocketType;

    /// <summary>
    /// Numbering starts at 1, so an unset value of 0 matches no member.
    /// </summary>
    public enum AppSlicingScheme
    {
        Default = 1,
        IOS_A8 = 2,
    }

    /// <summary>The file extension of the script and asset bundles.</summary>
    public static string ExtName => LuaHostSettings.Current.ExtName;

    public static string WebUrl => LuaHostSettings.Current.WebUrl;

    public static string AssetDir => LuaHostSettings.Current.AssetDir;

    /// <summary>
    /// Trimming first avoids a double slash: /app/res/ and /app/res both give /app/res/LuaHost.
    /// </summary>
    public static string FrameworkRoot => Path.TrimEndingDirectorySeparator(AppEnvironment.ResourcePath) + "/LuaHost";

    /// <summary>
    /// No separator is added, so the result relies on Util.DataPath ending with one.
    /// </summary>
    public static string LuaRootDir => Util.DataPath + "lua";

    /// <summary>
    /// This and the flags below return literals and do not read the internal constants such as
    /// LuaBundleMode, so a change to one side must be repeated on the other.
    /// </summary>
    public static bool UseLuaBundleMode => true;

    public static bool UseAssetBundleMode => true;

    public static bool GetSkipExtract => false;

    public static bool GetSkipUpdate => false;

    public static bool GetAllowSdkLogin => true;

    public static bool GetUseCSharpNetTrans => false;
}
