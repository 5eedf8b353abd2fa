/*
 * Drives scene components from Lua scripts through the registered exports. Each test puts a
 * component into a Lua global, runs a script that calls it, steps the engine so the animation can
 * play, then reads the result from Lua and from the component.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using Toolkit;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>The scene components as the scripts reach them through the exports.</summary>
[Collection("Engine")]
public sealed class SceneScriptTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    private readonly LuaState lua = new();

    public SceneScriptTests() => LuaExports.Register(lua);

    public void Dispose()
    {
        // Story settings are static and would carry over into later tests. The callback is cleared
        // while the Lua state that owns it still exists, so this comes before the state is
        // disposed.
        StoryController.IsTest = true;
        StoryController.SetEventCallBack(null);
        lua.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void AScriptRunsAFillAndHearsItsEnd()
    {
        var obj = new SceneObject("Bar");
        var sprite = obj.AddComponent<UISprite>();
        lua.SetGlobal("bar", obj.AddComponent<AnimationSpProgress>());

        lua.DoString("done = 0 bar:StartMovie(0, 1, 0.5, function() done = done + 1 end)", "test");
        // One second is twice the fill time of 0.5, and the count of exactly 1 shows that the end
        // callback does not repeat.
        bed.Scene.Run(1f);

        Assert.Equal(1.0, lua.GetGlobal("done"));
        Assert.True(sprite.FillAmount > 0.99f);
    }

    [Fact]
    public void AScriptHearsStoryEventsAndDrivesADoorAndARotation()
    {
        var story = new SceneObject("Story");
        story.AddComponent<ClipPlayer>();
        var controller = story.AddComponent<StoryController>();
        // Placed sets the angle and speed before the component's creation hook runs.
        var hinge = ScenePiece.Placed<AnimationRotate>("Hinge", r => (r.RotateY, r.speed) = (90f, 1f));
        lua.SetGlobal("hinge", hinge);
        lua.SetGlobal("story", controller);

        lua.DoString(
            """
            StoryController.IsTest = false
            heard = nil
            StoryController.SetEventCallBack(function(p) heard = p end)
            story:ClickEvent("chapter2")
            hinge.animStype = AnimationRotate.Style.PingPong
            hinge:Stop()
            hinge:BeginPlay()
            """,
            "test");
        bed.Scene.Run(3f);

        Assert.Equal("chapter2", lua.GetGlobal("heard"));
        Assert.False(hinge.Enabled, "the script's ping-pong went out, back and stopped");
        Assert.Equal(Vector3.Zero, hinge.Transform.LocalEulerAngles);
    }
}
