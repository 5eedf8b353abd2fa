using Engine;
using Lua;

namespace Quenzar;

/// <summary>
/// Calls a script function handed over by the scripts. A script error is logged with its Lua stack and
/// goes no further, so the caller's own bookkeeping after the call always runs.
/// </summary>
internal static class ScriptCallback
{
    public static void Call(LuaFunction? function, string what, params object?[] args)
    {
        if (function is not { IsValid: true })
        {
            return;
        }

        try
        {
            function.Call(args);
        }
        catch (LuaScriptException ex)
        {
            EngineLog.Error($"{what}: {ex.Message}\n{ex.LuaTraceback}");
        }
    }
}
