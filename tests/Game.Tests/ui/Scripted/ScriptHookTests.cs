/*
 * Tests the points where UI components call into Lua: click filters and handlers, tween and
 * progress callbacks, element reports, sounds, emoji and label preprocessing. The constructor
 * defines a Lua function, record, that appends its joined arguments to a global list, and Calls
 * reads that list back for the assertions. Function turns a Lua body into a callback, while Button
 * and Click drive a real button through simulated pointer input. Several hooks are static, so
 * Dispose clears them before the fixture goes.
 */
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using Toolkit;

namespace Game.Tests.Widgets;

/// <summary>The click filter, UI-element reports, click handlers and button-state labels that report to the scripts.</summary>
[Collection("Engine")]
public sealed class ScriptHookTests : IDisposable
{
    private readonly WidgetFixture ui;
    private readonly LuaState lua;

    public ScriptHookTests()
    {
        ui = new WidgetFixture(scriptHost: true);
        lua = ui.Lua;
        // table.concat takes only strings and numbers, so callbacks convert other values with
        // tostring before they record them.
        lua.DoString("calls = {} function record(...) calls[#calls + 1] = table.concat({...}, ' ') end", "test");
    }

    public void Dispose()
    {
        // These hooks are static and outlive the test. Left set, they would call into this test's
        // Lua state from the next one.
        QuibButtonMgr.SetClickCallback(null);
        QuibUIElement.RegisterCallback(null);
        EmojiText.emojiMatching = null;
        EmojiText.onEmoji = null;
        PreprocessUILabel.GenericPreprocessor = null;
        UIButton.CallBackWhenEnableChange = null;
        ui.Dispose();
    }

    /// <summary>
    /// The chunk is run once to obtain the inner function, which is the callback. Its body sees the
    /// arguments it is given as "...".
    /// </summary>
    private LuaFunction Function(string body) => (LuaFunction)lua.DoString("return function(...) " + body + " end", "test")[0]!;

    private string[] Calls()
    {
        // Disposing releases only this handle; the Lua table itself stays for later records. Lua
        // arrays start at 1, hence the range below.
        using var calls = (LuaTable)lua.GetGlobal("calls")!;
        return Enumerable.Range(1, calls.Length).Select(i => calls[i]?.ToString() ?? "nil").ToArray();
    }

    private UIButton Button()
    {
        var sprite = ui.Sprite(WidgetFixture.Atlas(), width: 100, height: 100);
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var button = sprite.SceneObject.AddComponent<UIButton>();
        // The sprite is centred, so the middle of the screen lies on its collider. The step lets
        // the pointer settle on the button before a click.
        ui.Host.Input.PointerPosition = new System.Numerics.Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        ui.Step();
        return button;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that the input code sees both changes.
    /// </summary>
    private void Click()
    {
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();
    }

    [Theory]
    [InlineData("return true", 1)]
    [InlineData("return 0", 1)]
    [InlineData("return false", 0)]
    [InlineData("return nil", 0)]
    public void TheScriptFilterDecidesEveryClick(string answer, int clicks)
    {
        var button = Button();
        Util.SetBtnClick(button, Function("record('click')"));
        QuibButtonMgr.SetClickCallback(Function("record('asked', tostring(select('#', ...))) " + answer));

        Click();

        // The answer follows Lua's rule of truth: only false and nil refuse the click, so 0 lets
        // it through.
        Assert.Equal(clicks, Calls().Count(c => c == "click"));
        // The filter is asked even when it refuses, and is given exactly one argument.
        Assert.Contains("asked 1", Calls());
        Assert.Null(UIButton.Current);
    }

    [Fact]
    public void WithoutAFilterEveryEnabledButtonClicksAndAFailingFilterStopsTheClick()
    {
        var button = Button();
        Util.SetBtnClick(button, Function("record('click')"));
        Click();
        Assert.Equal(["click"], Calls());

        using var log = new CapturedLog();
        // A filter that raises an error counts as a refusal: the list keeps its single click and
        // the error goes to the log.
        QuibButtonMgr.SetClickCallback(Function("error('filter broke')"));
        Click();
        Assert.Equal(["click"], Calls());
        Assert.Contains(log.Lines, l => l.Contains("filter broke", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptClickErrorIsLoggedAndTheNextClickRuns()
    {
        var button = Button();
        // The click is recorded before the error, and the count is 1 only the first time, so the
        // second click passes without failing.
        Util.SetBtnClick(button, Function("record('click') if #calls == 1 then error('first fails') end"));
        using var log = new CapturedLog();

        Click();
        Click();

        Assert.Equal(["click", "click"], Calls());
        Assert.Contains(log.Errors, l => l.Contains("first fails", StringComparison.Ordinal));
    }

    [Fact]
    public void ReplacingAButtonsFunctionReleasesTheOldOneAndDestroyReleasesTheLast()
    {
        var button = Button();
        var first = Function("record('first')");
        var second = Function("record('second')");
        Util.SetBtnClick(button, first);
        Util.SetBtnClick(button, second);
        // The replaced function is released inside SetBtnClick itself, before any frame has run. A
        // caller must not go on using a function it has handed over.
        Assert.False(first.IsValid);
        Click();
        Assert.Equal(["second"], Calls());

        SceneObject.Destroy(button.SceneObject);
        ui.Step();
        Assert.False(second.IsValid);
        Assert.Null(button.ClickFunc);
    }

    [Fact]
    public void ATweenersFinishFunctionRunsAtTheEnd()
    {
        var widget = ui.Add<UIWidget>("fading");
        var tween = TweenAlpha.Begin(widget.SceneObject, 0.1f, 0f);
        Util.SetTweenerOnFinished(tween, Function("record('finished')"));
        // Ten frames of 0.05 s are 0.5 s, well past the tween's 0.1 s; the function must still run
        // only once.
        ui.Step(10, 0.05f);

        Assert.Equal(["finished"], Calls());
        Assert.Single(tween.onFinished);
    }

    [Fact]
    public void AProgressBarCallsEachAddedFunctionOnChangeAndSkipsOneReleased()
    {
        var bar = ui.Add<UIProgressBar>("progress");
        var first = Function("record('first', tostring(select('#', ...)))");
        Util.AddUIProgressOnChange(bar, first);
        Util.AddUIProgressOnChange(bar, Function("record('second')"));

        bar.Value = 0.5f;
        // Setting the same value is no change and calls nothing.
        bar.Value = 0.5f;
        first.Dispose();
        bar.Value = 0.25f;

        // The "first 0" shows that the callback gets no arguments. After first is released, the
        // change to 0.25 reaches only the second.
        Assert.Equal(["first 0", "second", "second"], Calls());
    }

    [Fact]
    public void UIElementsReportTagChangesDisablingAndDestruction()
    {
        // Registered before the element exists, so that its creation is reported too, as the code
        // 4 entry with two empty tags.
        QuibUIElement.RegisterCallback(Function("local code, element, tag = ... record(tostring(code), element.UITag, tag)"));
        var element = ui.Add<QuibUIElement>("badge");
        element.SetTag("mail");
        element.SetTag("mail");
        element.SceneObject.SetActive(false);
        SceneObject.Destroy(element.SceneObject);
        ui.Step();

        // Each entry is code, current tag, third argument. For a tag change the third is the tag
        // before it: empty the first time, "mail" the second, so setting an equal tag is still
        // reported. Deactivation gives 3 and destruction 2.
        Assert.Equal(["4  ", "1 mail ", "1 mail mail", "3 mail mail", "2 mail mail"], Calls());
    }

    [Fact]
    public void ADestroyedClickHandlerReleasesItsFunctionAndOneWithoutAFunctionDoesNothing()
    {
        var handler = ui.Add<ClickHandler>("handler");
        var function = Function("record('clicked')");
        handler.CallBack = function;
        UIEvents.Notify(handler.SceneObject, "OnClick");
        SceneObject.Destroy(handler.SceneObject);
        ui.Step();
        Assert.False(function.IsValid);

        var empty = ui.Add<ClickHandler>("empty");
        // Without a function the click is ignored, so the list still holds only the first
        // handler's entry.
        UIEvents.Notify(empty.SceneObject, "OnClick");
        Assert.Equal(["clicked"], Calls());
    }

    [Fact]
    public void ASoundClickAsksTheScriptsSoundManager()
    {
        lua.DoString("SoundManager = { OnSoundButtonClick = function(id) record('sound', id) end }", "test");
        var sound = ui.Add<SoundClickHandler>("sound");
        sound.id = "click_01";
        UIEvents.Notify(sound.SceneObject, "OnClick");

        Assert.Equal(["sound click_01"], Calls());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DisablingTheButtonRecoloursItsLabel(bool changeColor, bool changeEffectColor)
    {
        var button = Button();
        var label = ui.Add<UILabel>("caption");
        label.Color = Color.Blue;
        label.EffectColor = Color.Blue;
        var holder = new SceneObject("holder");
        // Inactive until every field is set, so the component starts with its button, label and
        // colours in place.
        holder.SetActive(false);
        var change = holder.AddComponent<ButtonChangeLabel>();
        change.button = button;
        change.label = label;
        change.changeColor = changeColor;
        change.changeEffectColor = changeEffectColor;
        change.disabledCol = Color.Gray;
        change.disabledEffectCol = Color.Red;
        holder.SetActive(true);

        // The label changes at once, with no step, and each flag governs its own colour.
        button.IsEnabled = false;

        Assert.Equal(changeColor ? Color.Gray : Color.Blue, label.Color);
        Assert.Equal(changeEffectColor ? Color.Red : Color.Blue, label.EffectColor);
    }

    [Fact]
    public void ScriptsInstallTheEmojiMatcherAndTheLabelPreprocessor()
    {
        var label = ui.Add<PreprocessUILabel>("chat");
        label.SetDimensions(400, 100);
        lua.SetGlobal("label", label);
        // The matcher gets a zero-based offset, hence the + 1 for Lua's string.sub, and returns
        // how many characters the emoji takes, 0 for none.
        lua.DoString("""
            EmojiText.emojiMatching = function(text, offset) if string.sub(text, offset + 1, offset + 1) == '@' then return 1 end return 0 end
            EmojiText.onEmoji = function(at, emoji) record('emoji', emoji) end
            PreprocessUILabel.GenericPreprocessor = function(l, raw) return EmojiText.WrapTextWithEmoji(l, raw) end
            label.Text = 'a@b'
            """, "test");

        // In "a@b" only the "@" at offset 1 matches; four spaces take its place in the text, and
        // the emoji is reported once.
        Assert.Equal("a    b", label.Text);
        Assert.Equal(["emoji @"], Calls());
    }

    [Fact]
    public void Button3DPassesMouseEventsWithItsObject()
    {
        var button = ui.Add<Button3D>("cube");
        var seen = new List<string>();
        button.onMouseDown = o => seen.Add("down " + o.Name);
        button.onMouseUpAsButton = o => seen.Add("click " + o.Name);
        button.SceneObject.SendMessage("OnMouseDown");
        button.SceneObject.SendMessage("OnMouseUp");
        button.SceneObject.SendMessage("OnMouseUpAsButton");

        // The plain mouse-up has no handler here and leaves no entry; the click comes from
        // OnMouseUpAsButton.
        Assert.Equal(["down cube", "click cube"], seen);
    }
}
