using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// The classes the scripts see (listed in docs/script-api.md). The host's asset loader goes under
/// "LuaHost.ResourceManagerAsyn", since the scripts own the global "ResourceManagerAsyn".
/// </summary>
public static class LuaExports
{
    public static void Register(LuaState lua)
    {
        lua.Register(typeof(Util));
        lua.Register(typeof(LuaHelper));
        lua.Register(typeof(AppConst));
        RegisterNested(lua, typeof(AppConst.AppSlicingScheme), nameof(AppConst));
        lua.Register(typeof(LogType));
        lua.Register(typeof(ManagerName));
        lua.Register(typeof(LuaManager));
        lua.Register(typeof(GameManager));
        lua.Register(typeof(SoundManager));
        lua.Register(typeof(ResourceManagerAsyn), "LuaHost.ResourceManagerAsyn");
        lua.Register(typeof(NotiData));

        lua.Register(typeof(PathHelper));
        lua.Register(typeof(IOHelper));

        lua.Register(typeof(EngineObject));
        lua.Register(typeof(SceneObject));
        lua.Register(typeof(Transform));
        lua.Register(typeof(Component));
        lua.Register(typeof(Camera));
        lua.Register(typeof(EngineTime));
        lua.Register(typeof(ScreenInfo));
    }

    // A class table refuses new fields, so a nested type is registered alone and then set on it raw.
    private static void RegisterNested(LuaState lua, Type nested, string owner)
    {
        var temporary = "__nested_" + nested.Name;
        lua.Register(nested, temporary);
        lua.DoString($"rawset({owner}, '{nested.Name}', {temporary}) {temporary} = nil", "exports");
    }
}
