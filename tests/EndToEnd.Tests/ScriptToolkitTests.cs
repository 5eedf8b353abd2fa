/*
 * Runs small Lua scripts against the exported engine and toolkit types, then reads the scripts'
 * globals back in C# to check the results. Each test gets its own headless host and Lua state,
 * with the exports registered in the constructor before a script runs. The dispatchers are reached
 * through static instances, so Dispose clears them to keep one test's listeners from reaching the
 * next.
 */
using Engine;
using Lua;
using LuaHost;
using Quenzar;

namespace EndToEnd.Tests;

/// <summary>The exported toolkit and application messages as a script uses them, on a headless engine.</summary>
[Collection("Engine")]
public sealed class ScriptToolkitTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create(renderFrame: FrameRenderer.Render);
    private readonly LuaState lua = new(new LuaSettings());

    public ScriptToolkitTests() => LuaExports.Register(lua);

    /// <summary>
    /// The Lua state goes first and the host last, so the host is still there while the state and
    /// the listeners are released.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        AppDispatcher.Instance.Clear();
        CtrlDispatcher.Instance.Clear();
        host.Dispose();
    }

    [Fact]
    public void LuaFunctionsServeAsListenerButtonAndTweenDelegates()
    {
        // One click must give 11: the listener adds 1 when it receives the same object the script
        // holds, 100 otherwise, and the button's own delegate adds 10.
        lua.DoString("""
            local root = UIRoot.Create("ui", 0)
            local o = SceneObject.New("button")
            o.Transform:SetParent(root.Transform, false)
            local sprite = o:AddComponent(typeof(UISprite))
            sprite:SetDimensions(40, 40)
            clicks, pressed, finished = 0, nil, false
            local listener = UIEventListener.Get(o)
            listener.onClick = function(obj) clicks = clicks + (obj == o and 1 or 100) end
            listener.onPress = function(obj, down) pressed = down end
            local button = o:AddComponent(typeof(UIButton))
            EventDelegate.Add(button.onClick, function() clicks = clicks + 10 end, false)
            UIEvents.Notify(o, "OnPress", true)
            UIEvents.Notify(o, "OnClick")
            -- Its own object: the button's colour tween carries the alpha of the pressed colour.
            local faded = SceneObject.New("faded")
            faded.Transform:SetParent(root.Transform, false)
            target = faded:AddComponent(typeof(UISprite))
            local tween = TweenAlpha.Begin(faded, 0.1, 0.25)
            EventDelegate.Add(tween.onFinished, function() finished = true end, false)
            """, "test");

        // Twenty steps of 0.02 come to 0.4 seconds, well past the tween's 0.1, so its finish
        // callback has run by now.
        host.Step(20, 0.02f);

        // Lua numbers arrive in C# as doubles, hence 11.0 and not 11.
        Assert.Equal(11.0, lua.GetGlobal("clicks"));
        Assert.Equal(true, lua.GetGlobal("pressed"));
        Assert.Equal(true, lua.GetGlobal("finished"));
        Assert.Equal(0.25f, Assert.IsType<Toolkit.UISprite>(lua.GetGlobal("target")).Alpha, 3);
    }

    [Fact]
    public void ScriptsFindAComponentByItsTypeOrABaseTypeAndGetNilForAMissingOne()
    {
        lua.DoString("""
            local o = SceneObject.New("placed")
            placed = o:AddComponent(typeof(UISprite))
            byType, byBase = o:GetComponent(typeof(UISprite)), o:GetComponent(typeof(UIWidget))
            missing = o:GetComponent(typeof(UIButton))
            """, "test");

        var placed = lua.GetGlobal("placed");
        // Reference equality: both lookups must return the very object that AddComponent gave the
        // script, not an equal copy.
        Assert.Same(placed, lua.GetGlobal("byType"));
        Assert.Same(placed, lua.GetGlobal("byBase"));
        Assert.Null(lua.GetGlobal("missing"));
    }

    [Fact]
    public void ScriptListenersGetTheLoadingMessagesUntilRemovedAndTheLoadingStateKeepsTheLast()
    {
        // The listener hears only "first", because it is removed before "second" is sent; the
        // repeated Remove must do no harm. LoadingState still takes the second text and keeps 42
        // as its progress.
        lua.DoString("""
            infos = {}
            local l = AppEvents.AddAppListener(AppMsg.UI_SetLoadingUIInfo, function(text) infos[#infos + 1] = text end)
            App.SetLoadingUI("first", 42, false)
            l:Remove()
            l:Remove()
            App.SetLoadingUIInfo("second")
            started = 0
            AppEvents.AddCtrlListener(CtrlMsg.Game_Start, function() started = started + 1 end)
            count, progress, info = #infos, LoadingState.Progress, LoadingState.Info
            """, "test");
        // Sent from C# after the script has ended, which shows that a Lua function stays
        // registered beyond the chunk that added it.
        CtrlDispatcher.Instance.Dispatch(ProjectApp.CtrlMsg.Game_Start, null);

        Assert.Equal(1.0, lua.GetGlobal("count"));
        Assert.Equal("first", lua.DoString("return infos[1]")[0]);
        Assert.Equal(42.0, lua.GetGlobal("progress"));
        Assert.Equal("second", lua.GetGlobal("info"));
        Assert.Equal(1.0, lua.GetGlobal("started"));
    }
}
