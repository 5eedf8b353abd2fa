using Lua;

namespace Quenzar;

/// <summary>The script host's Lua state manager as the folders under the script host use it.</summary>
public interface IScriptHost
{
    /// <summary>The Lua state; none before the host made it or after it closed.</summary>
    LuaState? GetLuaState();

    /// <summary>Runs a script file of the host's bundles; null when it failed (the failure logged).</summary>
    object?[]? DoFile(string fileName);
}
