namespace Lua.Tests;

/// <summary>
/// A member's first calls run its invoker interpreted while it is compiled behind them; the compiled invoker
/// that replaces it gives the same results and the same errors.
/// </summary>
public class InvokerTests : LuaTestBase
{
    [Theory]
    [InlineData("return Calc.Add(2, 3)")]
    [InlineData("return Calc.Pick(1.5), Calc.Pick('x'), Calc.Pick(2)")]
    [InlineData("return Calc.Greet('ann'), Calc.Greet('bo', 'hi')")]
    [InlineData("local c = Counter.New(4) c.Step = 3 return c:Next(), c:Next(2), c.Value, c.Label")]
    [InlineData("return select(2, pcall(Calc.Add, 2^40, 1))")]
    [InlineData("return select(2, pcall(function() local c = Counter.New() c.Step = 'x' end))")]
    [InlineData("return select(2, pcall(Calc.Add, 'a', 1))")]
    public void TheFirstCallAndTheCompiledInvokerAgree(string script)
    {
        var first = Lua.DoString(script);
        Assert.True(LuaState.WaitForCompiledInvokers(TimeSpan.FromSeconds(30)), "the invokers were not compiled within 30 s");

        Assert.Equal(first, Lua.DoString(script));
    }
}
