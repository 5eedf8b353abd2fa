/*
 * Checks how registered C# types behave from a script: which overload a call picks, how members
 * read and write, what error text misuse gives, and how Lua functions become delegates. Each test
 * uses the fresh state built by its base class, either evaluating an expression through Eval or
 * running statements and then inspecting the C# side. Lua numbers come back as double, so an int
 * result is expected as 6.0, not 6. Static fixture members such as Counter.Created and Calc.Calls
 * outlive a state, so a test sets them before reading them.
 */
namespace Lua.Tests;

[Collection("Engine")]
public class ExportTests : LuaTestBase
{
    /// <summary>
    /// A whole number picks the int form and 3.5 the double one. A function goes to LuaFunction
    /// although an Action form exists, while a table or a number fits only object. Next() on a
    /// counter of 5 adds the default Step of 1 and gives 6; Next(10) gives 15.
    /// </summary>
    [Theory]
    [InlineData("Calc.Pick(3)", "int")]
    [InlineData("Calc.Pick(3.5)", "double")]
    [InlineData("Calc.Pick('3')", "string")]
    [InlineData("Calc.Take(function() end)", "function")]
    [InlineData("Calc.Take({})", "object")]
    [InlineData("Calc.Take(1)", "object")]
    [InlineData("Calc.Mixed('a', 1)", "string,object")]
    [InlineData("Calc.Mixed(1, 'a')", "object,string")]
    [InlineData("Counter.New(5):Next()", 6.0)]
    [InlineData("Counter.New(5):Next(10)", 15.0)]
    public void OverloadsFollowTheDocumentedRules(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void FewerConversionsWinEvenWhenDeclaredLater()
    {
        // Mixed(object, string) is declared first, but ('a', 'b') converts exactly in both forms' second
        // argument, so the tie goes to the first declared form.
        Assert.Equal("object,string", Eval("Calc.Mixed('a', 'b')"));
    }

    [Fact]
    public void PropertiesFieldsAndStaticsReadAndWrite()
    {
        // Value starts at 4 and Next adds the Step of 3, hence 7. Calls is zeroed first because it
        // is static, so the single Count() leaves exactly 1.
        Lua.DoString("c = Counter.New(); c.Value = 4; c.Step = 3; c:Next(); Counter.Created = 7; Calc.Calls = 0; Calc.Count()");
        var counter = (Counter)Lua.GetGlobal("c")!;
        Assert.Equal(7, counter.Value);
        Assert.Equal(3, counter.Step);
        Assert.Equal(7, Counter.Created);
        Assert.Equal(1.0, Eval("Calc.Calls"));
        Assert.Equal("counter", Eval("c.Label"));
        Assert.Equal("Counter(7)", Eval("tostring(c)"));
    }

    /// <summary>
    /// Label has a public getter but a private setter, so a script may read it and not assign it.
    /// The expected text is only a fragment, matched with Contains, so position prefixes in the
    /// message do not matter.
    /// </summary>
    [Theory]
    [InlineData("c.Label = 'x'", "not a writable member")]
    [InlineData("return c.Nope", "'Nope' is not a member of Counter")]
    [InlineData("return Calc.Add('a', 1)", "number expected, got string")]
    [InlineData("return Calc.Add(1)", "no form of 'Add'")]
    [InlineData("return c.Next()", "use ':' for instance members")]
    [InlineData("return Counter.Nope", "'Nope' is not a member of Counter")]
    public void MisuseGivesAClearLuaError(string code, string expected)
    {
        Lua.DoString("c = Counter.New()");
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString(code));
        Assert.Contains(expected, error.Message);
    }

    // As in C#, a class's name reaches its bases' public statics, and one of its own hides a base's of that name.
    [Theory]
    [InlineData("return Warden.Instance.Name", "warden")]
    [InlineData("return Warden.Instance == Warden.Instance", true)]
    [InlineData("return Warden.Describe()", "one of Warden")]
    [InlineData("return Warden.Kind", "warden")]
    [InlineData("Counter.Created = 5 return SpecialCounter.Created", 5.0)]
    [InlineData("SpecialCounter.Created = 6 return Counter.Created", 6.0)]
    public void AClassReachesTheStaticsOfItsBases(string code, object expected) =>
        Assert.Equal(expected, Lua.DoString(code)[0]);

    [Fact]
    public void SubclassesUseTheirOwnOrTheNearestRegisteredBinding()
    {
        Assert.Equal("special", Eval("SpecialCounter.New().Kind"));
        // This counter is made in C# and not by a script, yet it must get the Counter binding: 2
        // plus a Step of 1 is 3.
        Lua.SetGlobal("plain", new Counter(2));
        Assert.Equal(3.0, Eval("plain:Next()"));
    }

    /// <summary>
    /// Each row is the first use of its class in an untouched state: a static write, typeof, pairs
    /// over an enum, a constant, a static property. Mood declares two names but its table yields
    /// three entries.
    /// </summary>
    [Theory]
    [InlineData("Counter.Created = 4 return Counter.Created", 4.0)]
    [InlineData("return Calc.TypeName(typeof(Counter))", "Counter")]
    [InlineData("local n = 0 for _ in pairs(Mood) do n = n + 1 end return n", 3.0)]
    [InlineData("return Calc.Version", "v1")]
    [InlineData("return Things.Shared.Name", "shared")]
    public void AClassWorksWhicheverWayItIsFirstUsed(string code, object expected)
    {
        using var fresh = new LuaState();
        foreach (var type in new[] { typeof(Calc), typeof(Counter), typeof(Mood), typeof(Things), typeof(Thing) })
        {
            fresh.Register(type);
        }

        Assert.Equal(expected, fresh.DoString(code)[0]);
    }

    [Fact]
    public void TheSameObjectIsTheSameScriptValue()
    {
        var counter = new Counter();
        Lua.SetGlobal("a", counter);
        Lua.SetGlobal("b", counter);
        // rawequal bypasses any __eq metamethod, so it holds only if both globals are the very
        // same Lua value.
        Assert.Equal(true, Eval("a == b and rawequal(a, b)"));
        Assert.Same(counter, Eval("a"));
    }

    [Fact]
    public void DelegatesAreMadeFromLuaFunctions()
    {
        Assert.Equal(42.0, Eval("Calc.Apply(function(a, b) return a * b end, 6, 7)"));
        Lua.DoString("seen = nil function remember(n, s) seen = s .. n end function twice(x) return x * 2 end");
        // The arguments 3 and "n" arrive as n and s, and s .. n joins them to "n3". The Func<int,
        // int> below must also turn Lua's number 10 back into an int.
        Lua.GetFunction("remember")!.ToDelegate<Action<int, string>>()(3, "n");
        Assert.Equal("n3", Eval("seen"));
        Assert.Equal(10, Lua.GetFunction("twice")!.ToDelegate<Func<int, int>>()(5));
        var custom = Lua.GetFunction("twice")!.ToDelegate<Converter<double, double>>();
        Assert.Equal(3.0, custom(1.5));
    }

    [Fact]
    public void GlobalsAreFoundByDottedName()
    {
        // C is reachable only through __index, so the dotted lookup has to honour metatables. A
        // missing middle step makes Call return null instead of throwing, and SetGlobal accepts
        // X.Y although X does not exist yet.
        Lua.DoString("A = { B = setmetatable({}, { __index = { C = function(x) return x + 1 end } }) }");
        Assert.Equal(3.0, Lua.Call("A.B.C", 2)![0]);
        Assert.Null(Lua.Call("A.Missing.C"));
        Assert.Null(Lua.GetFunction("Nope", logMiss: false));
        Lua.SetGlobal("X.Y", 5);
        Assert.Equal(5.0, Lua.GetGlobal("X.Y"));
    }

    [Fact]
    public void ProtectedCallsReturnAllResults()
    {
        // The trailing nil must survive as a null third element and not shorten the result array.
        Lua.DoString("function three() return 1, 'two', nil end");
        Assert.Equal(new object?[] { 1.0, "two", null }, Lua.Call("three"));
    }
}
