/*
 * Makes the simplest round trip: a script calls an exported method and gets its sum.
 */
namespace Lua.Tests;

[Collection("Engine")]
public class SmokeTests : LuaTestBase
{
    [Fact]
    public void Adds() => Assert.Equal(5.0, Eval("Calc.Add(2, 3)"));
}
