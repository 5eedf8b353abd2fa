/*
 * Drives two script hooks end to end: a Lua function is set through Util, engine frames run, and
 * the functions that were called are read back in order. The constructor defines a Lua helper,
 * note, whose closures append their label to the global table calls, and Calls copies that table
 * into an array. Exports must be registered before a script names Util.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;
using Toolkit;

namespace Game.Tests.LuaHost;

/// <summary>The typewriter finish and UI-camera resize hooks that the scripts set through <see cref="Util"/>.</summary>
[Collection("Engine")]
public sealed class UtilWidgetHookTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();
    private readonly Lua.LuaState lua = new();

    public UtilWidgetHookTests()
    {
        LuaExports.Register(lua);
        lua.DoString("calls = {} function note(what) return function() calls[#calls + 1] = what end end", "test");
    }

    public void Dispose()
    {
        // The hook is static and would otherwise outlive the Lua state whose function it calls.
        UICamera.onScreenResize = null;
        lua.Dispose();
        bed.Dispose();
    }

    private string[] Calls()
    {
        // Lua sequences start at 1, so the range does too. An untouched table gives an empty
        // array.
        var calls = (Lua.LuaTable)lua.GetGlobal("calls")!;
        return Enumerable.Range(1, calls.Length).Select(i => (string)calls[i]!).ToArray();
    }

    [Fact]
    public void TheTypewriterFinishListBecomesOneCallOfTheLastFunctionSet()
    {
        var label = new SceneObject("Line").AddComponent<UILabel>();
        label.Font = DynamicFont.Default;
        label.Text = "ab";
        var effect = label.SceneObject.AddComponent<TypewriterEffect>();
        lua.SetGlobal("effect", effect);

        // The second function replaces the first instead of joining it, and a null effect is
        // passed over without an error. Ten frames of 0.2 seconds give the two letters time to
        // finish.
        lua.DoString("Util.SetTypewriterEffectOnFinish(effect, note('first')) Util.SetTypewriterEffectOnFinish(effect, note('second')) Util.SetTypewriterEffectOnFinish(nil, note('none'))", "test");
        bed.Host.Step(10, 0.2f);

        Assert.Equal(["second"], Calls());
    }

    [Fact]
    public void TheResizeCallbackCallsTheFunctionWhenTheScreenSizeChanges()
    {
        UIRoot.Create();
        lua.DoString("Util.SetUICameraSizeChangeCallback(note('resized'))", "test");
        // These frames let the camera settle on the starting size, so the call recorded below
        // comes from the change alone.
        bed.Host.Step(2);

        ScreenInfo.SetWindow(1280, 720);
        bed.Host.Step(2);

        Assert.Equal(["resized"], Calls());
    }
}
