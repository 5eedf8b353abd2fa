/*
 * Runs short Lua expressions against the exports of a script host and compares the results in C#,
 * to pin down how arguments, characters, types, enums, delegates and errors cross the border. The
 * constructor starts a widget fixture with a script host and defines the Lua function M.F that the
 * call tests use. Most tests go through Eval, which returns the first result of one expression;
 * the others run whole chunks and inspect Lua globals or C# state.
 */
using Engine;
using Game.Tests.Widgets;
using Lua;
using LuaHost;
using Toolkit;

namespace Game.Tests.LuaHost;

/// <summary>The script API as a game's scripts call it through the host's own exports.</summary>
[Collection("Engine")]
public sealed class ScriptBindingRulesTests : IDisposable
{
    private readonly WidgetFixture ui;
    private readonly LuaState lua;

    public ScriptBindingRulesTests()
    {
        ui = new WidgetFixture(scriptHost: true);
        lua = ui.Lua;
        // F answers with the argument count and the joined arguments, so "2:2,3" shows that two
        // separate values arrived and not one table.
        lua.DoString("M = { F = function(...) return select('#', ...) .. ':' .. table.concat({...}, ',') end }", "test");
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// A single table is spread into arguments, so {4, 5} arrives as two values, just like 4, 5
    /// written out. The results come back as an array indexed from 0, unlike a Lua table's usual 1.
    /// </summary>
    [Theory]
    [InlineData("Util.CallMethod('M', 'F', 2, 3)[0]", "2:2,3")]
    [InlineData("Util.CallMethod('M', 'F', 'a')[0]", "1:a")]
    [InlineData("Util.CallMethod('M', 'F')[0]", "0:")]
    [InlineData("Util.CallMethod('M', 'F', {4, 5})[0]", "2:4,5")]
    [InlineData("LuaHelper.GetLuaManager():CallFunction('M.F', 2, 3)[0]", "2:2,3")]
    [InlineData("LuaHelper.GetLuaManager():CallFunction('M.F', {6})[0]", "1:6")]
    public void ScriptCallsTakeTrailingArguments(string expression, string expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// A character may be passed as one-letter text or as its code: 32 is the space and 97 is 'a'.
    /// For the widths only the type is checked, not the amount.
    /// </summary>
    [Theory]
    [InlineData("EmojiText.IsSpace(' ')", true)]
    [InlineData("EmojiText.IsSpace(32)", true)]
    [InlineData("EmojiText.IsSpace('a')", false)]
    [InlineData("type(EmojiText.GetCharWidth('a', ' '))", "number")]
    [InlineData("type(EmojiText.GetCharWidth(97, 32))", "number")]
    public void EmojiTextTakesCharacters(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// Names are accepted with or without their namespace, and a nested type with or without its
    /// outer class. An unknown type or enum member gives nil instead of an error. Enum values are
    /// expected as doubles because Lua numbers arrive in C# that way.
    /// </summary>
    [Theory]
    [InlineData("LuaHelper.GetType('LuaHost.Util').Name", "Util")]
    [InlineData("LuaHelper.GetType('UIButtonScaleType').Name", "UIButtonScaleType")]
    [InlineData("LuaHelper.GetType('AppConst.AppSlicingScheme').Name", "AppSlicingScheme")]
    [InlineData("LuaHelper.GetType('NoSuchType')", null)]
    [InlineData("Util.GetEnumByName('UIButtonScaleType', 'Scale')", 2.0)]
    [InlineData("Util.GetEnumByName('Toolkit.UIButtonScaleType', 'Size')", 1.0)]
    [InlineData("Util.GetEnumByName('AppSlicingScheme', 'IOS_A8')", 2.0)]
    [InlineData("Util.GetEnumByName('UIButtonScaleType', 'None')", null)]
    public void TypeLookupsTakeTheNamesScriptsUse(string expression, object? expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// The class name may stand alone or carry its namespace, as the first two rows show for the
    /// same component.
    /// </summary>
    [Theory]
    [InlineData("LuaHost", "Stat", typeof(Stat))]
    [InlineData("Quenzar.Game", "LuaHost.Stat", typeof(Stat))]
    [InlineData("Toolkit", "UIButton", typeof(UIButton))]
    [InlineData("Toolkit", "UIEventListener", typeof(UIEventListener))]
    public void AddComponentReachesTheHostsAndTheToolkitsComponents(string assembly, string className, Type expected)
    {
        lua.SetGlobal("go", new SceneObject("target"));

        var added = lua.DoString($"return Util.AddComponent(go, '{assembly}', '{className}')", "test")[0];

        Assert.IsType(expected, added);
    }

    [Fact]
    public void AppConstExportsItsTextsStaticsAndPropertiesButNotItsFlags()
    {
        Assert.Equal("LuaHost", Eval("AppConst.AppName"));
        Assert.Equal("Package", Eval("AppConst.AssetBundleManifest"));
        Assert.Equal(true, Eval("AppConst.UseLuaBundleMode"));
        Assert.Equal(1.0, Eval("AppConst.AppSlicingScheme.Default"));
        lua.DoString("AppConst.SocketPort = 9000", "test");
        Assert.Equal(9000, AppConst.SocketPort);
        // SocketPort is static and outlives this test's Lua state, so it is set back.
        AppConst.SocketPort = 0;

        foreach (var flag in new[] { "DebugMode", "LuaBundleMode", "AllowSdkLogin", "TimerInterval", "GameFrameRate" })
        {
            // Reading a flag that is not exported must raise an error; a silent nil would count as
            // false in a script.
            Assert.Contains("is not a member", Assert.Throws<LuaScriptException>(() => lua.DoString($"return AppConst.{flag}", "test")).Message);
        }
    }

    [Fact]
    public void AHandlerAddedToAToolkitListIsRemovedWithTheSameFunction()
    {
        var button = ui.Add<UIButton>("button");
        lua.SetGlobal("button", button);

        // Removal works only if the same Lua function is matched to the handler added earlier. If
        // every conversion gave an unrelated delegate, the handlers would pile up and clicks would
        // reach 1 + 2 + 3 = 6 instead of 3.
        lua.DoString("""
            clicks = 0
            local function onClick() clicks = clicks + 1 end
            for _ = 1, 3 do
              EventDelegate.Add(button.onClick, onClick)
              EventDelegate.Execute(button.onClick)
              EventDelegate.Remove(button.onClick, onClick)
            end
            """, "test");

        Assert.Equal(3.0, lua.GetGlobal("clicks"));
        Assert.Empty(button.onClick);
    }

    [Fact]
    public void ClosuresPassedThroughScriptCallsAreFreeForLuaToCollect()
    {
        // The table holds its keys weakly, so an entry survives the collection only if something
        // else still refers to the closure, such as a reference kept on the C# side. Each closure
        // captures its own i, which makes it a separate object. It is passed directly, inside a
        // table and as a callback, to cover all three routes.
        lua.DoString("""
            alive = setmetatable({}, { __mode = 'k' })
            for i = 1, 2000 do
              local f = function() return i end
              alive[f] = true
              Util.CallMethod('M', 'F', f, { f })
              LuaHelper.OnJsonCallFunc('{}', f)
            end
            collectgarbage('collect')
            """, "test");

        // Entries are counted with pairs because the length operator does not count function keys.
        Assert.Equal(0.0, Eval("(function() local n = 0 for _ in pairs(alive) do n = n + 1 end return n end)()"));
    }

    [Fact]
    public void AnOutOfRangeNumberNamesTheMethodAndTheParameter()
    {
        // A negative start lies outside the parameter's range and must be rejected, not wrapped to
        // a huge delay.
        var error = Assert.Throws<LuaScriptException>(() => lua.DoString("Util.AddTimer(-1, 0, function() end)", "test"));

        Assert.Contains("'AddTimer'", error.Message);
        Assert.Contains("parameter 'startMs'", error.Message);
    }

    private object? Eval(string expression) => lua.DoString("return " + expression, "test")[0];
}
