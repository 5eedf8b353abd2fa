/*
 * Checks that LuaBehaviour binds to the global Lua table named like its scene object and forwards
 * Awake, Start and clicks to it. It also covers the click and select functions that scripts store
 * per target object: which one is kept, which is refused, and when they are released. Results are
 * read from scene.Calls, the captured log and LuaFunction.IsValid.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;
using Toolkit;

namespace Game.Tests.LuaHost.Bridges;

[Collection("Engine")]
public sealed class NamedBehaviourTests : IDisposable
{
    private readonly ScriptedScene scene = new();

    public NamedBehaviourTests()
    {
        // The table must exist before a test adds its behaviour, since Awake is looked up then.
        // xUnit builds a new instance for each test, so each gets its own scene and table.
        scene.Lua.DoString("Shop = { Awake = rec('Awake'), Start = rec('Start'), OnClick = rec('OnClick') }", "shop");
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheTableNamedAfterTheObjectGetsAwakeStartAndClicks()
    {
        using var log = new CapturedLog();
        var shop = new SceneObject("Shop");
        var behaviour = shop.AddComponent<LuaBehaviour>();
        scene.Host.Step();
        UIEvents.Notify(shop, UIEvents.Click);
        // The UI event above calls OnClick without an argument, while this direct call passes the
        // object on, hence "OnClick" and then "OnClick Coin".
        behaviour.OnClickEvent(new SceneObject("Coin"));
        SceneObject.Destroy(shop);
        // The queued destruction happens in this frame; the "~Shop was destroy!" line is expected
        // after it.
        scene.Host.Step();

        Assert.Equal(["Awake Shop", "Start", "OnClick", "OnClick Coin"], scene.Calls);
        Assert.Contains("~Shop was destroy!", log.Lines);
    }

    [Fact]
    public void AnObjectWithoutAScriptTableCallsNothing()
    {
        using var log = new CapturedLog();
        new SceneObject("Nameless").AddComponent<LuaBehaviour>();
        scene.Host.Step();

        Assert.Empty(scene.Calls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ChildClicksAndSelectionsReachTheirFunctionsAndASecondClickFunctionIsRefused()
    {
        using var log = new CapturedLog();
        var behaviour = new SceneObject("Shop").AddComponent<LuaBehaviour>();
        var buy = new SceneObject("Buy");
        var pick = new SceneObject("Pick");
        var first = scene.Recording("buy");
        var refused = scene.Recording("buy-again");
        behaviour.AddClick(buy, first);
        // The target already has a click function, so this one is not stored: an error line names
        // the object in quotes, the new function is released and the first stays in use.
        behaviour.AddClick(buy, refused);
        behaviour.AddSelect(pick, scene.Recording("pick"));
        // A null target is accepted without an exception; its function must not show up among the
        // calls.
        behaviour.AddClick(null, scene.Recording("none"));
        // Removes what the Shop table recorded on adding the behaviour, leaving just the
        // notifications below.
        scene.ClearCalls();

        UIEvents.Notify(buy, UIEvents.Click);
        UIEvents.Notify(pick, UIEvents.Select, true);

        Assert.Equal(["buy Buy", "pick Pick true"], scene.Calls);
        Assert.Contains(log.Errors, line => line.Contains("\"Buy\"", StringComparison.Ordinal));
        Assert.True(first.IsValid);
        Assert.False(refused.IsValid);
    }

    [Fact]
    public void RemovingAndClearingReleaseTheStoredFunctions()
    {
        var shop = new SceneObject("Shop");
        var behaviour = shop.AddComponent<LuaBehaviour>();
        var removed = scene.Recording("a");
        var kept = scene.Recording("b");
        behaviour.AddClick(new SceneObject("A"), removed);
        behaviour.AddClick(new SceneObject("B"), kept);

        // This is a new object that merely shares the name "A", so the stored function is found by
        // object name and not by reference.
        behaviour.RemoveClick(new SceneObject("A"));
        Assert.False(removed.IsValid);
        Assert.True(kept.IsValid);

        SceneObject.Destroy(shop);
        scene.Host.Step();
        // Destroying the behaviour's object releases the click functions that were not removed
        // before.
        Assert.False(kept.IsValid);
    }

    [Fact]
    public void OnInitKeepsTheBundleAndTheTextAndLogsThem()
    {
        using var log = new CapturedLog();
        var behaviour = new SceneObject("Shop").AddComponent<LuaBehaviour>();

        behaviour.OnInit(null, "hello");

        Assert.Equal("hello", behaviour.data);
        // With a null bundle an asset request returns null instead of raising.
        Assert.Null(behaviour.LoadAsset("Anything"));
        Assert.Contains("OnInit---->>>Shop text:>hello", log.Lines);
    }
}
