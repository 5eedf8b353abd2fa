/*
 * Derives the script folders from the engine's resource and persistent data paths on each read,
 * and holds fixed switches beside them.
 */
using System.Globalization;
using Engine;

namespace LuaHost;

/// <summary>Settings of the binding layer, fixed for the process.</summary>
public static class LuaConst
{
    public const string osDir = "Android";
    public static readonly bool openLuaSocket = true;
    public static readonly bool openLuaDebugger;
    public static readonly bool openZbsDebugger;

    /// <summary>
    /// One trailing separator is trimmed before joining, so "/res/" and "/res" both give
    /// "/res/LuaHost/Lua/".
    /// </summary>
    public static string luaDir => Path.TrimEndingDirectorySeparator(AppEnvironment.ResourcePath) + "/LuaHost/Lua/";

    public static string luaResDir =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua", Path.TrimEndingDirectorySeparator(AppEnvironment.PersistentDataPath), osDir);

    public static string zbsDir => luaResDir + "/mobdebug/";
}
