/*
 * Checks that one C# object maps to one Lua value for as long as either side holds it, and what
 * scripts see once an engine object is destroyed.
 */
namespace Lua.Tests;

[Collection("Engine")]
public class IdentityTests : LuaTestBase
{
    [Fact]
    public void AnEngineObjectIsTheSameScriptValueEachTime()
    {
        Lua.DoString("a = Things.Shared b = Things.Shared");
        Assert.Equal(true, Eval("a == b"));
        Assert.Equal(true, Eval("rawequal(a, b)"));
    }

    [Fact]
    public void ADestroyedEngineObjectReadsAsNil()
    {
        var thing = new Thing("t");
        Lua.SetGlobal("held", thing);
        Assert.Equal(false, Eval("isnull(held)"));
        thing.Destroy();
        Assert.Equal(true, Eval("isnull(held)"));
        Assert.Equal(true, Eval("Things.IsGone(held)"));
        Lua.SetGlobal("again", thing);
        // `held` still refers to the old script value, so it needs isnull and raises an error on
        // member access; a destroyed object set afresh arrives as plain nil.
        Assert.Equal(true, Eval("again == nil"));
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("return held.Name"));
        Assert.Contains("destroyed", e.Message);
    }

    [Fact]
    public void DroppingDestroyedObjectsKeepsTheirValuesNil()
    {
        var thing = new Thing("t");
        Lua.SetGlobal("held", thing);
        thing.Destroy();
        Assert.Equal(1, Lua.DropDestroyedObjects());
        Assert.Equal(true, Eval("isnull(held)"));
        Assert.Null(Lua.GetGlobal("held"));
    }

    [Fact]
    public void CollectedScriptValuesFreeTheirObjects()
    {
        Lua.DoString("for i = 1, 1000 do local c = Counter.New(i) end");
        Lua.FullGC();
        // Each of the 1000 counters is unreachable after its loop turn; the bound of 50 leaves
        // room for objects still legitimately held.
        Assert.True(Lua.Objects.Count < 50, $"{Lua.Objects.Count} objects still held");
        // Identity still holds after the collector ran.
        var counter = new Counter();
        Lua.SetGlobal("k", counter);
        Lua.FullGC();
        Assert.Same(counter, Lua.GetGlobal("k"));
    }
}
