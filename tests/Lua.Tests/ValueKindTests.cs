/*
 * Checks how each kind of value crosses between C# and Lua in both directions. Numbers and enums
 * become doubles, byte arrays become strings, and vector-like structs become tables with named
 * fields. Lists, dictionaries, arrays and class instances cross as references to the same C#
 * object, while Lua tables and functions reach C# as LuaTable and LuaFunction handles.
 */
using System.Numerics;
using Engine;

namespace Lua.Tests;

[Collection("Engine")]
public class ValueKindTests : LuaTestBase
{
    /// <summary>
    /// Indexes into C# collections stay zero-based, so Names()[1] is "b" and Numbers()[2] is 30,
    /// while # still gives the full count of 3. 4000000000 fits uint but not int. The text 'añ€'
    /// has characters of one, two and three UTF-8 bytes. An enum parameter takes either the number
    /// or the name.
    /// </summary>
    [Theory]
    [InlineData("Calc.Add(2, 3)", 5.0)]
    [InlineData("Calc.Big()", 1_700_000_000_123.0)]
    [InlineData("Calc.Id(4000000000)", 4_000_000_000.0)]
    [InlineData("Calc.Not(false)", true)]
    [InlineData("Calc.Greet('bo')", "hello bo")]
    [InlineData("Calc.Greet('bo', 'hi')", "hi bo")]
    [InlineData("Calc.Greet('añ€')", "hello añ€")]
    [InlineData("Calc.Version", "v1")]
    [InlineData("Mood.Angry", 5.0)]
    [InlineData("Calc.Worse(Mood.Calm)", 5.0)]
    [InlineData("Calc.Worse('Calm')", 5.0)]
    [InlineData("Calc.Sum({1, 2, 3})", 6.0)]
    [InlineData("Calc.Count({'a', 'b'})", 2.0)]
    [InlineData("Calc.Join({b = 2, a = 1})", "a=1,b=2")]
    [InlineData("#Calc.Names()", 3.0)]
    [InlineData("Calc.Names()[1]", "b")]
    [InlineData("Calc.Numbers()[2]", 30.0)]
    [InlineData("Calc.Numbers().Length", 3.0)]
    [InlineData("Calc.Map().two", 2.0)]
    [InlineData("Calc.Map()['one']", 1.0)]
    [InlineData("Calc.Map().missing", null)]
    [InlineData("Calc.Names():Contains('c')", true)]
    [InlineData("Calc.TypeName(Calc.TypeOf(Counter.New()))", "Counter")]
    [InlineData("Calc.TypeName(typeof(Counter))", "Counter")]
    [InlineData("typeof(Counter).Name", "Counter")]
    public void ScalarsAndCollectionsCrossFromLua(string expression, object? expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void ByteArraysTravelAsStringsByteForByte()
    {
        // The comparison runs in Lua, so the reversed bytes are judged before any conversion back
        // to a C# string. The 0 and 255 would be lost if data stopped at a zero or were treated as
        // text.
        Assert.Equal(true, Eval("Calc.Reverse('\\0\\1\\255ab') == 'ba\\255\\1\\0'"));
        Lua.DoString("function bytes(s) return s:byte(1, -1) end");
        Assert.Equal(new object?[] { 0.0, 200.0, 7.0 }, Lua.Call("bytes", new byte[] { 0, 200, 7 }));
    }

    [Fact]
    public void ValueTypesCrossAsTablesWithFields()
    {
        Assert.Equal(6.0, Eval("Calc.Scale({x = 1, y = 2, z = 3}, 2).z"));
        // The table has no `a`, and the result 0.5 shows that it is read as 1 before Dim halves
        // it.
        Assert.Equal(0.5, Eval("Calc.Dim({r = 1, g = 1, b = 1}).a"));
        Assert.Equal(4.0, Eval("Calc.Grow({x = 0, y = 0, width = 2, height = 2}).width"));
        // Box adds one to the centre, so 1 becomes 2. The table describes the size by its extents,
        // which are half of it.
        Assert.Equal(2.0, Eval("Calc.Box({center = {x = 1, y = 1, z = 1}, extents = {x = 1, y = 1, z = 1}}).center.x"));
        Assert.Equal(4.0, Eval("Calc.Same({x = 1, y = 2, z = 3, w = 4}).w"));
        Assert.Equal(1.5, Eval("Calc.Half({x = 3, y = 4}).x"));
        Assert.Equal(-2.0, Eval("Calc.Neg({x = 1, y = 2, z = 3, w = 4}).y"));
    }

    [Fact]
    public void CSharpValuesArriveInLuaByKind()
    {
        Lua.DoString("function kind(v) return type(v) end function vz(v) return v.z end");
        var kind = Lua.GetFunction("kind")!;
        Assert.Equal("number", kind.Call(3)[0]);
        Assert.Equal("string", kind.Call("s")[0]);
        Assert.Equal("boolean", kind.Call(true)[0]);
        // `[null]` passes one argument that is null; a bare null could be taken for the argument
        // array itself.
        Assert.Equal("nil", kind.Call([null])[0]);
        Assert.Equal("userdata", kind.Call(new Counter())[0]);
        Assert.Equal("table", kind.Call(new Vector3(1, 2, 3))[0]);
        Assert.Equal("string", kind.Call(new byte[] { 1 })[0]);
        Assert.Equal("number", kind.Call(Mood.Calm)[0]);
        // The typed call returns the converted value directly, not an array of results.
        Assert.Equal(3.0, Lua.GetFunction("vz")!.Call<Vector3, double>(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void LuaValuesArriveInCSharpByKind()
    {
        var results = Lua.DoString("return 1.5, 'x', true, nil, {a = 1}, function() return 9 end, Counter.New(3)");
        Assert.Equal(1.5, results[0]);
        Assert.Equal("x", results[1]);
        Assert.Equal(true, results[2]);
        Assert.Null(results[3]);
        Assert.Equal(1.0, Assert.IsType<LuaTable>(results[4])["a"]);
        Assert.Equal(9.0, Assert.IsType<LuaFunction>(results[5]).Call()[0]);
        Assert.Equal(3, Assert.IsType<Counter>(results[6]).Value);
    }

    [Fact]
    public void ListsDictionariesAndArraysAreLiveReferences()
    {
        var list = new List<string> { "x" };
        var map = new Dictionary<string, int>();
        var array = new int[2];
        Lua.SetGlobal("list", list);
        Lua.SetGlobal("map", map);
        Lua.SetGlobal("arr", array);
        // The script changes the C# objects themselves, with no copy to write back. Both list[0]
        // and arr[1] use C# positions.
        Lua.DoString("list:Add('y'); list[0] = 'z'; map.k = 4; arr[1] = 8");
        Assert.Equal(["z", "y"], list);
        Assert.Equal(4, map["k"]);
        Assert.Equal(8, array[1]);
        Assert.Equal(2.0, Eval("#list"));
    }

    [Fact]
    public void TablesConvertBackThroughLuaTableHandles()
    {
        var table = Assert.IsType<LuaTable>(Eval("{10, 20, name = 'n'}"));
        // Length counts only the sequence 10, 20 and not the named key. Unlike C# lists, a
        // LuaTable keeps Lua's indexes, so table[2] is the second element.
        Assert.Equal(2, table.Length);
        Assert.Equal(20.0, table[2]);
        Assert.Equal("n", table["name"]);
        table["added"] = 5;
        Lua.SetGlobal("t", table);
        Assert.Equal(5.0, Eval("t.added"));
        // Four entries: the two in the sequence, `name`, and the `added` key written from C#.
        Assert.Equal(4, table.ToDictionary().Count);
    }
}
