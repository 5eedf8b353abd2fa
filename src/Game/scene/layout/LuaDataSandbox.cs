using Lua;

namespace LuaHost;

/// <summary>
/// Runs a data file's text in an empty environment: no libraries, no string methods, a bounded number of
/// instructions, no precompiled chunks. A table constructor needs nothing more.
/// </summary>
internal static class LuaDataSandbox
{
    private const string SourceGlobal = "__layout_data_source";
    private const string NameGlobal = "__layout_data_name";

    private const string Runner = """
        local src, name = __layout_data_source, __layout_data_name
        __layout_data_source, __layout_data_name = nil, nil
        if src:byte(1) == 27 then error("precompiled data files are refused", 0) end
        local chunk, err = loadstring(src, "=LayoutData")
        if not chunk then error(err, 0) end
        local env = {}
        setfenv(chunk, env)
        local strings = getmetatable("")
        local index = strings.__index
        strings.__index = nil
        debug.sethook(function() error("the data file runs too long", 0) end, "", 50000000)
        local ok, failure = pcall(chunk)
        debug.sethook()
        strings.__index = index
        if not ok then error(failure, 0) end
        local result = rawget(env, name)
        if type(result) ~= "table" then return nil end
        return result
        """;

    public static LuaTable? Run(LuaState lua, string text, string globalName)
    {
        lua.SetGlobal(SourceGlobal, text);
        lua.SetGlobal(NameGlobal, globalName);
        var results = lua.DoString(Runner, "LayoutDataRunner");
        return results.Length > 0 ? results[0] as LuaTable : null;
    }
}
