/*
 * Pins down how Lua arguments become C# parameters and how results come back: params arrays,
 * overload choice, char, integer ranges and which members a class exports. Most cases are a Lua
 * expression and its expected value, run through Eval or Lua.DoString against the fixture classes
 * registered in the constructor. Refusals are tested by the text of the LuaScriptException, so
 * rewording those messages breaks tests here. Lua numbers come back as doubles, which is why
 * expected integers are written as 6.0 or 255.0.
 */
using Engine;

namespace Lua.Tests;

[Collection("Engine")]
public class ConversionRuleTests : LuaTestBase
{
    public ConversionRuleTests()
    {
        Lua.Register(typeof(Forms));
        Lua.Register(typeof(Handlers));
        Lua.Register(typeof(Keeper));
        Lua.Register(typeof(Holder));
        Lua.Register(typeof(Catalog));
    }

    /// <summary>
    /// A single table is spread over the array, so {1, 2, 3} gives "1-2-3". A nil among the
    /// arguments keeps its place, and no trailing arguments give an empty array, whose sum is 0.
    /// </summary>
    [Theory]
    [InlineData("Forms.Join('-', 1, 'b', true)", "1-b-True")]
    [InlineData("Forms.Join('-', 'only')", "only")]
    [InlineData("Forms.Join('-')", "")]
    [InlineData("Forms.Join('-', {1, 2, 3})", "1-2-3")]
    [InlineData("Forms.Join('-', nil, 2)", "nil-2")]
    [InlineData("Forms.Sum(1, 2, 3)", 6.0)]
    [InlineData("Forms.Sum({4, 5})", 9.0)]
    [InlineData("Forms.Sum()", 0.0)]
    public void ParamsTakeTrailingArgumentsOrOneTable(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// These are .NET arrays, not Lua tables. If one were wrapped as a single element, Join would
    /// print the array's type name instead of "a+b".
    /// </summary>
    [Fact]
    public void ParamsTakeOneArrayValueAsTheWholeArray()
    {
        Lua.SetGlobal("numbers", new[] { 7, 8 });
        Lua.SetGlobal("words", new object?[] { "a", "b" });

        Assert.Equal(15.0, Eval("Forms.Sum(numbers)"));
        Assert.Equal("a+b", Eval("Forms.Join('+', words)"));
    }

    /// <summary>
    /// Forms.Arity(1) also fits the params overload with an empty rest, which would answer "params
    /// 0"; the form without extras has to win. With (1, 2, 3) the rest is {2, 3}, hence "params 2".
    /// An overload that needs a default filled in likewise loses to an exact one.
    /// </summary>
    [Theory]
    [InlineData("Forms.Arity(1)", "one")]
    [InlineData("Forms.Arity(1, 2)", "params 1")]
    [InlineData("Forms.Arity(1, 2, 3)", "params 2")]
    [InlineData("Forms.Optional(1)", "exact")]
    [InlineData("Forms.Optional(1, 2)", "optional")]
    public void OverloadChoicePrefersTheExactArity(string expression, string expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// Kind('a') fits both the char and the string overload, and string wins; Kind(7) could be a
    /// char code, but int wins. The letter é is one character with code 233, although it takes two
    /// bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("Forms.IsSpace(' ')", true)]
    [InlineData("Forms.IsSpace('x')", false)]
    [InlineData("Forms.IsSpace(32)", true)]
    [InlineData("Forms.Code('é')", 233.0)]
    [InlineData("Forms.Code(65)", 65.0)]
    [InlineData("Forms.First('quenzar')", "q")]
    [InlineData("Forms.Kind('a')", "string")]
    [InlineData("Forms.Kind(7)", "int")]
    public void CharTakesOneCharacterOrANumberAndComesBackAsAString(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// Two characters are not cut to the first, and 70000 lies above the largest char code, 65535.
    /// </summary>
    [Theory]
    [InlineData("Forms.IsSpace('ab')", "one-character string expected")]
    [InlineData("Forms.Code(70000)", "does not fit Char")]
    public void CharRefusesOtherValues(string code, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Lua.DoString("return " + code)).Message);

    /// <summary>
    /// The method name is also the integer type under test. Fractions are cut towards zero, so -2.9
    /// gives -2 and not -3. The other cases mostly sit on the limits of their type; 2^53 is used
    /// for UInt64 because a double still holds it exactly.
    /// </summary>
    [Theory]
    [InlineData("Int32", "2.9", 2.0)]
    [InlineData("Int32", "-2.9", -2.0)]
    [InlineData("Int32", "2147483647", 2147483647.0)]
    [InlineData("Int32", "-2147483648", -2147483648.0)]
    [InlineData("UInt32", "4294967295", 4294967295.0)]
    [InlineData("Byte", "255", 255.0)]
    [InlineData("SByte", "-128", -128.0)]
    [InlineData("Int16", "-32768", -32768.0)]
    [InlineData("UInt16", "65535", 65535.0)]
    [InlineData("Int64", "1700000000123", 1700000000123.0)]
    [InlineData("UInt64", "2^53", 9007199254740992.0)]
    public void IntegersInRangeConvertAndFractionsTruncate(string method, string number, double expected) =>
        Assert.Equal(expected, Eval($"Forms.{method}({number})"));

    /// <summary>
    /// Out of range means an error, not wrapping or clamping: -1 does not become 4294967295 for
    /// UInt32. 2^31 and -2^31 - 1 are the first whole numbers outside Int32, and 0/0 and 1/0 stand
    /// for NaN and infinity.
    /// </summary>
    [Theory]
    [InlineData("Byte", "300")]
    [InlineData("Byte", "-1")]
    [InlineData("UInt32", "-1")]
    [InlineData("Int32", "0/0")]
    [InlineData("Int32", "2^31")]
    [InlineData("Int32", "-2^31 - 1")]
    [InlineData("Int32", "1/0")]
    [InlineData("SByte", "128")]
    [InlineData("Int16", "40000")]
    [InlineData("UInt16", "-1")]
    [InlineData("Int64", "2^63")]
    [InlineData("UInt64", "-1")]
    public void ANumberOutsideTheIntegerTypeIsAnErrorNamingMethodAndParameter(string method, string number)
    {
        var error = Assert.Throws<LuaScriptException>(() => Lua.DoString($"return Forms.{method}({number})"));

        // All the fixture methods used here call their parameter v and carry the name of their
        // type, so one set of checks fits every case.
        Assert.Contains($"'{method}'", error.Message);
        Assert.Contains("parameter 'v'", error.Message);
        Assert.Contains($"does not fit {method}", error.Message);
    }

    /// <summary>
    /// 2^40 is 1099511627776, which the message must show in full. The last case first proves that
    /// 1.5 is stored in a slot as 1; if that inner assert failed, the error would lack the expected
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Forms.Width = 2^40", "'Width': 1099511627776 does not fit Int32")]
    [InlineData("local a = Calc.Numbers() a[0] = 0/0", "does not fit Int32")]
    [InlineData("local a = Calc.Numbers() a[0] = 1.5 assert(a[0] == 1) a[0] = -2^31 - 1", "does not fit Int32")]
    public void FieldsPropertiesAndSlotsRefuseNumbersThatDoNotFit(string code, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Lua.DoString(code)).Message);

    /// <summary>
    /// Both classes declare a GetType that takes a string, and a declared member is exported even
    /// though object has one of the same name.
    /// </summary>
    [Theory]
    [InlineData("return Calc.TypeName(Forms.GetType('Forms'))", "Forms")]
    [InlineData("return Catalog.New():GetType('x')", "entry x")]
    public void MembersNamedLikeObjectsOwnAreExported(string code, string expected) =>
        Assert.Equal(expected, Lua.DoString(code)[0]);

    /// <summary>
    /// Catalog overrides Equals and GetHashCode, yet both stay hidden: an override still counts as
    /// object's member.
    /// </summary>
    [Theory]
    [InlineData("return Counter.New():GetType()", "'GetType' is not a member")]
    [InlineData("return Catalog.New():GetHashCode()", "'GetHashCode' is not a member")]
    [InlineData("return Catalog.New():Equals(1)", "'Equals' is not a member")]
    public void TheInstanceMembersOfObjectStayHidden(string code, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Lua.DoString(code)).Message);

    [Fact]
    public void UnsupportedMembersAreSkippedWithOneLogLineAndTheClassIsExported()
    {
        // The recorder has to exist before the class is registered, so that a line written then or
        // on first use is caught.
        using var log = new LogRecorder(ownThreadOnly: true);
        Lua.Register(typeof(WithSpans));

        Assert.Equal("spans", Eval("WithSpans.Name()"));
        Assert.Equal(3.0, Eval("WithSpans.Length('abc')"));
        // A second call checks that using the class again does not log the skipped overload again.
        Assert.Equal(3.0, Eval("WithSpans.Length('xyz')"));
        // Total has just a Span form, so the name is known but nothing can be called. View is a
        // property of an unsupported type and is missing altogether.
        Assert.Contains("no form of 'Total'", Assert.Throws<LuaScriptException>(() => Lua.DoString("return WithSpans.Total({1})")).Message);
        Assert.Contains("'View' is not a member", Assert.Throws<LuaScriptException>(() => Lua.DoString("return WithSpans.View")).Message);

        var skipped = log.Lines.Where(line => line.Contains("is not exported", StringComparison.Ordinal)).ToList();
        Assert.Single(skipped, line => line.Contains("WithSpans.Length", StringComparison.Ordinal));
        Assert.Single(skipped, line => line.Contains("WithSpans.Total", StringComparison.Ordinal));
        Assert.Single(skipped, line => line.Contains("WithSpans.View", StringComparison.Ordinal));
    }
}
