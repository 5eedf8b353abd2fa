/*
 * Checks how long Lua functions and tables stay referenced once they have been handed to C#, and
 * that a function turned into a delegate twice still compares equal. Scripts mark their functions
 * in the weak table alive, force a collection and count what is left; CountReferences looks at the
 * same question from the registry's side. xUnit builds a new instance for each test, so the
 * constructor's setup runs before each one. Handlers and Keeper are static and outlive a test.
 */
namespace Lua.Tests;

/// <summary>Delegates made from script functions pair up by function, and argument references end with the call.</summary>
[Collection("Engine")]
public class ArgumentLifetimeTests : LuaTestBase
{
    /// <summary>
    /// Weak keys do not keep a function alive, so an entry vanishes once nothing else refers to its
    /// key.
    /// </summary>
    private const string Weak = "alive = setmetatable({}, { __mode = 'k' })";

    public ArgumentLifetimeTests()
    {
        Lua.Register(typeof(Handlers));
        Lua.Register(typeof(Keeper));
        Lua.Register(typeof(Holder));
        // The list is static, so handlers from an earlier test would still be there and would be
        // fired.
        Handlers.List.Clear();
        Lua.DoString(Weak);
    }

    [Fact]
    public void AHandlerAddedFromAScriptIsRemovedWithTheSameFunction()
    {
        // Add and Remove each receive a delegate for onClick, and List.Remove finds the entry by
        // delegate equality. Each of the three rounds fires once, giving 3; the fourth Remove
        // meets an empty list and returns false.
        Lua.DoString("""
            fired = 0
            local function onClick() fired = fired + 1 end
            for _ = 1, 3 do Handlers.Add(onClick) Handlers.Fire() Handlers.Remove(onClick) end
            removedAll = Handlers.Remove(onClick)
            """);

        Assert.Equal(3.0, Lua.GetGlobal("fired"));
        Assert.Equal(false, Lua.GetGlobal("removedAll"));
        Assert.Empty(Handlers.List);
    }

    [Fact]
    public void AMulticastEventUnsubscribesTheSameFunction()
    {
        // The 2 is added while subscribed; the 5 comes after the removal, so a failed
        // unsubscription would give 7.
        Lua.DoString("""
            seen = 0
            local function onChanged(v) seen = seen + v end
            Handlers.AddChanged(onChanged) Handlers.RaiseChanged(2)
            Handlers.RemoveChanged(onChanged) Handlers.RaiseChanged(5)
            """);

        Assert.Equal(2.0, Lua.GetGlobal("seen"));
    }

    /// <summary>
    /// In the last case one function becomes an Action and a Func&lt;int&gt;, which are different
    /// delegate types and so cannot be the same object.
    /// </summary>
    [Theory]
    [InlineData("local f = function() end return Handlers.SameAction(f, f)", true)]
    [InlineData("return Handlers.SameAction(function() end, function() end)", false)]
    [InlineData("local f = function() return 1 end return Handlers.SameAsFunc(f, f)", false)]
    public void EqualityFollowsTheFunctionAndTheDelegateType(string code, bool expected) =>
        Assert.Equal(expected, Lua.DoString(code)[0]);

    [Fact]
    public void ARemovedHandlerReleasesItsFunction()
    {
        Lua.DoString("local f = function() end alive[f] = true Handlers.Add(f) Handlers.Remove(f)");

        CollectEverywhere();

        Assert.Equal(0.0, Lua.DoString("local n = 0 for _ in pairs(alive) do n = n + 1 end return n")[0]);
    }

    [Theory]
    [InlineData("Keeper.Describe(f)")]
    [InlineData("Keeper.Describe({ f })")]
    [InlineData("Keeper.CallNow(f)")]
    [InlineData("Keeper.Forward(1, f, 'x')")]
    [InlineData("Keeper.Forward({ f, 2 })")]
    public void ArgumentsCSharpDoesNotKeepAreFreeForLuaToCollectWhenTheCallReturns(string call)
    {
        var before = CountReferences();
        // The closure captures i, so each of the 2000 passes makes its own function.
        Lua.DoString($"for i = 1, 2000 do local f = function() return i end alive[f] = true {call} end");

        // Only Lua collects here, with no .NET collection first. The references must therefore
        // have ended with the call itself and not wait for a finalizer.
        Lua.DoString("collectgarbage('collect')");

        Assert.Equal(0.0, Lua.DoString("local n = 0 for _ in pairs(alive) do n = n + 1 end return n")[0]);
        Assert.Equal(before, CountReferences());
    }

    [Fact]
    public void ValuesCSharpKeepsStayUsable()
    {
        Lua.DoString("""
            Keeper.Keep(function() return 'kept function' end)
            Keeper.KeepTable({ name = 'kept table' })
            Keeper.Items:Add({ name = 'kept in a list' })
            holder = Holder.New({ name = 'kept by a constructor' })
            Handlers.Add(function() handled = 'kept delegate' end)
            """);

        CollectEverywhere();
        Handlers.Fire();

        Assert.Equal("kept function", Keeper.Function!.Call()[0]);
        Assert.Equal("kept table", Keeper.Table!["name"]);
        // Items is static and not cleared between tests, so the value just added is the last one.
        Assert.Equal("kept in a list", ((LuaTable)Keeper.Items[^1]!)["name"]);
        Assert.Equal("kept by a constructor", Lua.DoString("return holder.Value.name")[0]);
        Assert.Equal("kept delegate", Lua.GetGlobal("handled"));
    }

    /// <summary>A .NET collection, its finalizers, the per-frame drain and a Lua collection.</summary>
    private void CollectEverywhere()
    {
        // The order matters: finalizers of dead .NET wrappers have to run before the Lua
        // collection, or the functions they refer to would still be held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Lua.FullGC();
    }

    /// <summary>
    /// Counts numeric registry keys whose value is not a number. Slots released by luaL_unref hold
    /// a number that links the free list, so they are left out.
    /// </summary>
    private double CountReferences() =>
        (double)Lua.DoString("local n = 0 for k, v in pairs(debug.getregistry()) do if type(k) == 'number' and type(v) ~= 'number' then n = n + 1 end end return n")[0]!;
}
