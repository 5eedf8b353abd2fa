using Engine;
using Lua;

/// <summary>Calls script functions held by the widgets: a released handle is skipped and a script error is logged, never thrown on.</summary>
internal static class ScriptCall
{
    /// <summary>Calls the function with the arguments; null when it is released or failed (the failure logged).</summary>
    public static object?[]? Protected(LuaFunction? function, params object?[] args) => Labelled(string.Empty, function, args);

    /// <summary>As <see cref="Protected"/>, the error line led by "label: " (who handed the function over).</summary>
    public static object?[]? Labelled(string label, LuaFunction? function, params object?[] args)
    {
        if (function is not { IsValid: true })
        {
            return null;
        }

        try
        {
            return function.Call(args);
        }
        catch (LuaScriptException ex)
        {
            EngineLog.Error((label.Length > 0 ? label + ": " : string.Empty) + ex.Message + "\n" + ex.LuaTraceback);
            return null;
        }
    }

    /// <summary>Lua's truth: everything except nil and false.</summary>
    public static bool IsTrue(object?[]? results) => results is { Length: > 0 } && results[0] is not (null or false);

    /// <summary>Releases a held function when a different one replaces it.</summary>
    public static LuaFunction? Replace(LuaFunction? held, LuaFunction? next)
    {
        if (held is not null && held != next)
        {
            held.Dispose();
        }

        return next;
    }
}
