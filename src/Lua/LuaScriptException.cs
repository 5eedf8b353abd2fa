namespace Lua;

/// <summary>A Lua error that reached C#: the Lua message and the Lua traceback at the point of the error.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string luaTraceback)
        : base(message)
    {
        LuaTraceback = luaTraceback;
    }

    public string LuaTraceback { get; }

    /// <summary>The Lua traceback, then the C# stack: whoever logs the stack shows where in the scripts it failed.</summary>
    public override string? StackTrace => LuaTraceback.Length == 0 ? base.StackTrace : $"\n{LuaTraceback}\n{base.StackTrace}";

    public override string ToString() => $"{GetType().Name}: {Message}\n{LuaTraceback}\n{base.StackTrace}";
}

/// <summary>A value from Lua that a C# member cannot take; raised as a Lua error by the calling wrapper.</summary>
public sealed class LuaArgumentException(string message) : Exception(message);

/// <summary>A number outside the integer type of the parameter at a stack index; the member names the parameter.</summary>
internal sealed class LuaNumberRangeException(string message, int stackIndex) : Exception(message)
{
    public int StackIndex { get; } = stackIndex;
}
