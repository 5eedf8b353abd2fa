/*
 * Checks that errors survive the border between Lua and C# in both directions. A Lua error arrives
 * in C# as a LuaScriptException with message and traceback, and a C# exception arrives in Lua as
 * an error that pcall can catch. The nested cases also check that the state stays usable and its
 * stack keeps its height after failures.
 */
namespace Lua.Tests;

[Collection("Engine")]
public class ErrorTests : LuaTestBase
{
    [Fact]
    public void LuaErrorsReachCSharpWithMessageAndTraceback()
    {
        // The chunk name errs gives the error its "errs:1:" prefix. inner is called by name from
        // Lua, while outer is called from C#, so the traceback can describe it only by where it
        // was defined.
        Lua.DoString("function inner() error('boom') end function outer() inner() end", "errs");
        var e = Assert.Throws<LuaScriptException>(() => Lua.Call("outer"));
        Assert.Equal("errs:1: boom", e.Message);
        Assert.Contains("errs:1: in function 'inner'", e.LuaTraceback);
        Assert.Contains("in function <errs:1>", e.LuaTraceback);
    }

    [Fact]
    public void CSharpExceptionsBecomeLuaErrorsThatScriptsCanCatch()
    {
        var result = Lua.DoString("local ok, e = pcall(Calc.Throw, 'bad thing') return ok, e");
        Assert.Equal(false, result[0]);
        Assert.Contains("InvalidOperationException: bad thing", (string)result[1]!);
    }

    [Fact]
    public void ErrorsCrossEveryDirectionWhenNested()
    {
        // C# -> Lua -> C# -> Lua -> C# (throws) and back out through every layer.
        Lua.DoString(@"
            function level2() Calc.Throw('deep') end
            function level1() return Calc.CallBack(level2, nil) end");
        var e = Assert.Throws<LuaScriptException>(() => Lua.Call("level1"));
        Assert.Contains("deep", e.Message);

        // A Lua error inside a callback that Lua catches around the C# frame.
        var caught = Lua.DoString("return pcall(Calc.CallBack, function() error('inner', 0) end, nil)");
        Assert.Equal(false, caught[0]);
        Assert.Contains("inner", (string)caught[1]!);

        // The state still works afterwards, and the stack did not grow.
        Assert.Equal(5.0, Eval("Calc.Add(2, 3)"));
        // A slot left behind by each failure would add up to a hundred here. The resting height is
        // not zero but ResidentHandler.
        for (var i = 0; i < 100; i++)
        {
            Assert.Throws<LuaScriptException>(() => Lua.Call("level1"));
        }

        Assert.Equal(LuaState.ResidentHandler, Native.LuaApi.lua_gettop(Lua.MainPointer));
    }

    [Fact]
    public void SyntaxErrorsAndMissingFilesAreReported()
    {
        var syntax = Assert.Throws<LuaScriptException>(() => Lua.DoString("return (", "broken"));
        Assert.Contains("broken:1:", syntax.Message);
        // A missing file keeps its .NET exception type; Assert.Throws accepts no other type, so a
        // LuaScriptException would fail.
        Assert.Throws<FileNotFoundException>(() => Lua.DoFile("No/Such"));
    }

    [Fact]
    public void NonStringErrorValuesStillGiveAMessage()
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("error({code = 1})"));
        // A table has no text of its own, so the message is its tostring form, which starts with
        // "table:"; the code field is not used.
        Assert.StartsWith("table:", e.Message);
    }
}
