namespace Lua.Tests;

/// <summary>
/// A class table not used yet answers every standard operation as a filled one does. Each script runs in a fresh
/// state on unused class tables and in another fresh state whose class tables a script has used first, and the
/// two must give the same results.
/// </summary>
public class ClassTableTests
{
    private const string UseEveryClass = "local _ = Calc.Version, Counter.New, Mood.Angry, Things.Shared";

    public static TheoryData<string> Operations => new()
    {
        // Iteration sees the members: the sorted keys, so a table with fewer (or other) keys differs.
        "local keys = {} for k in pairs(Calc) do keys[#keys + 1] = tostring(k) end table.sort(keys) return table.concat(keys, ',')",
        "local keys = {} for k in pairs(Counter) do keys[#keys + 1] = tostring(k) end table.sort(keys) return table.concat(keys, ',')",
        "local n, k = 0, next(Calc) while k ~= nil do n = n + 1 k = next(Calc, k) end return n",
        "return next(Counter) ~= nil",
        "local n = 0 table.foreach(Calc, function() n = n + 1 end) return n",
        // Raw reads find static methods, constructors and constants.
        "return type(rawget(Calc, 'Add')), type(rawget(Counter, 'New')), rawget(Calc, 'Version')",
        "return rawget(Calc, 'Add')(2, 3)",
        "return rawget(Calc, 'NoSuchMember') == nil, rawget(Calc, '__type') == typeof(Calc)",
        // The array part and the table library's raw writes.
        "local n = 0 for _ in ipairs(Calc) do n = n + 1 end return n, #Calc",
        "table.insert(Calc, 'x') return Calc[1], #Calc, Calc.Add(1, 2)",
        // A raw write replaces a member, as on a filled table.
        "rawset(Calc, 'Add', 'mine') return Calc.Add, rawget(Calc, 'Version')",
        // Metatables: the class's own (static properties) or none.
        "return getmetatable(Calc) ~= nil, getmetatable(Counter) ~= nil, getmetatable(Mood) == nil",
        "return debug.getmetatable(Calc) == getmetatable(Calc)",
        "return Calc.Calls ~= nil, pcall(function() return Calc.NoSuchMember end)",
        // A script's own metatable keeps the class's members reachable.
        "setmetatable(Calc, { __index = function() return 'fallback' end }) return Calc.Add(2, 3), Calc.Version, Calc.Unknown",
        "setmetatable(Counter, {}) return Counter.New(4):Next()",
        "debug.setmetatable(Calc, nil) return Calc.Add(1, 1), getmetatable(Calc) == nil",
        // The standard functions keep their names in their argument errors.
        "return select(2, pcall(rawget, 1, 'k')), select(2, pcall(setmetatable, Calc, 5)), select(2, pcall(next))",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void AClassTableNotUsedYetAnswersAsAFilledOne(string script)
    {
        var unused = Run(script, useFirst: false);
        var filled = Run(script, useFirst: true);

        Assert.Equal(filled, unused);
    }

    [Fact]
    public void TheFilledTableHoldsTheMembersTheOperationsCompare()
    {
        var keys = Run("local keys = {} for k in pairs(Calc) do keys[#keys + 1] = k end table.sort(keys) return table.concat(keys, ',')", useFirst: true);

        Assert.Contains("Add", (string)keys[0]!, StringComparison.Ordinal);
        Assert.Contains("Version", (string)keys[0]!, StringComparison.Ordinal);
        Assert.Equal([5.0], Run("return rawget(Calc, 'Add')(2, 3)", useFirst: false));
        Assert.Equal([5.0, "v1", "fallback"], Run("setmetatable(Calc, { __index = function() return 'fallback' end }) return Calc.Add(2, 3), Calc.Version, Calc.Unknown", useFirst: false));
    }

    [Fact]
    public void ANestedClassIsRegisteredInsideItsOwnersClassTable()
    {
        using var lua = new LuaState();
        lua.Register(typeof(Counter));
        lua.Register(typeof(Mood), "Counter.Mood");

        Assert.Equal([5.0, 4.0], lua.DoString("return Counter.Mood.Angry, Counter.New(3):Next()"));
        Assert.Equal([1.0], lua.DoString("local n = 0 for k in pairs(Counter) do if k == 'Mood' then n = n + 1 end end return n"));
    }

    private static object?[] Run(string script, bool useFirst)
    {
        using var lua = new LuaState();
        foreach (var type in new[] { typeof(Calc), typeof(Counter), typeof(Mood), typeof(Things), typeof(Thing) })
        {
            lua.Register(type);
        }

        if (useFirst)
        {
            lua.DoString(UseEveryClass);
        }

        return lua.DoString(script).Select(v => v is LuaRef ? "handle" : v).ToArray();
    }
}
