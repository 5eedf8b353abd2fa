using System.Runtime.InteropServices;
using Lua.Native;

namespace Lua.Modules;

/// <summary>
/// Opens the modules of a new state in the script host's order: pb, lpeg and bit; "socket.core" and
/// "mime.core" preloaded (not opened); then cjson and cjson.safe stored in package.loaded.
/// </summary>
internal static class NativeModules
{
    public static void Open(LuaState state)
    {
        state.Register(typeof(PbModule), "pb");
        state.DoString("package.loaded.pb = pb", "pb");
        Open(state, "lpeg", NativeLibraries.FindEntryPoint("liblua5.1-lpeg.so", "luaopen_lpeg"));
        Open(state, "bit", NativeLibrary.GetExport(NativeLibraries.LuaJitHandle, "luaopen_bit"));
        if (state.Settings.OpenSocket)
        {
            Preload(state, "socket.core", NativeLibraries.FindEntryPoint("liblua5.1-socket.so", "luaopen_socket_core"));
            Preload(state, "mime.core", NativeLibraries.FindEntryPoint("liblua5.1-mime.so", "luaopen_mime_core"));
        }

        Open(state, "cjson", NativeLibraries.FindEntryPoint("liblua5.1-cjson.so", "luaopen_cjson"));
        Open(state, "cjson.safe", NativeLibraries.FindEntryPoint("liblua5.1-cjson.so", "luaopen_cjson_safe"));
    }

    /// <summary>Calls luaopen_* protected and stores the module in package.loaded under its name.</summary>
    private static void Open(LuaState state, string name, IntPtr luaOpen)
    {
        var l = state.MainPointer;
        var top = state.PushHandler(l);
        LuaApi.lua_pushcclosure(l, luaOpen, 0);
        LuaApi.PushString(l, name);
        LuaState.ProtectedCall(l, 1, 1, top);
        state.AssignField("package.loaded", name, LuaApi.lua_gettop(l));
        LuaApi.lua_settop(l, top);
    }

    private static void Preload(LuaState state, string name, IntPtr luaOpen)
    {
        var l = state.MainPointer;
        var top = LuaApi.lua_gettop(l);
        LuaApi.lua_pushcclosure(l, luaOpen, 0);
        state.AssignField("package.preload", name, LuaApi.lua_gettop(l));
        LuaApi.lua_settop(l, top);
    }
}
