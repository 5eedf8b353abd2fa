/*
 * Checks that engine events on a scene object reach the Lua functions registered for it through
 * LBBFactory and LRBFactory. Each test builds objects in a ScriptedScene, attaches functions that
 * write their label and arguments to scene.Calls, steps frames, and compares that list in order.
 * Awake and enable arrive during the add on an active object, while start, visibility, triggers
 * and deferred destruction need a Step. Other tests watch LuaFunction.IsValid to see when a
 * component lets go of its functions.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using Quenzar.SceneKit;
using Toolkit;

namespace Game.Tests.LuaHost.Bridges;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps engine tests
/// from running at the same time.
/// </summary>
[Collection("Engine")]
public sealed class EventBridgeTests : IDisposable
{
    /// <summary>
    /// The order is that of the factory's function parameters: index 0 is awake, 7 is clip, 9 is
    /// exit. Reordering a name here would label another event's call.
    /// </summary>
    private static readonly string[] TenEvents =
        ["awake", "start", "enable", "disable", "destroy", "invisible", "visible", "clip", "enter", "exit"];

    private readonly ScriptedScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The array needs at least ten entries in TenEvents order. The factory returns null for a null
    /// object, so the null-forgiving mark holds only for a real one.
    /// </summary>
    private LuaBaseBehaviour AddBase(SceneObject obj, string name, LuaFunction[] f) =>
        LBBFactory.AddLuaBaseComponent(obj, name, f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9])!;

    [Fact]
    public void ABaseComponentForwardsItsObjectsLifeToTheRecord()
    {
        var obj = new SceneObject("Hero");
        var component = AddBase(obj, "hero", scene.Recordings(TenEvents));
        // Awake and enable were already recorded by the add; this first frame brings start, which
        // is why enable stands before start in the expected list.
        scene.Host.Step();
        component.Enabled = false;
        component.Enabled = true;
        // A base component passes nothing on for a clip, so the entry is plain "clip" without
        // "walk"; the render component below does pass the name.
        component.OnAnimationClipFinish("walk");
        // Destroy only queues the object. The following Step carries it out, giving disable and
        // then destroy.
        SceneObject.Destroy(obj);
        scene.Host.Step();

        Assert.Equal(
            ["awake Hero", "enable Hero", "start Hero", "disable Hero", "enable Hero", "clip", "disable Hero", "destroy Hero"],
            scene.Calls);
        Assert.Equal("hero", component.CompName);
    }

    [Fact]
    public void VisibilityFollowsWhetherACameraDrawsTheObject()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var obj = new SceneObject("Tree");
        var drawer = obj.AddComponent<MeshDrawer>();
        drawer.Mesh = Mesh.Quad(1, 1, new Color32(255, 255, 255, 255), "tree");
        drawer.Material = new Material("tree");
        AddBase(obj, "tree", scene.Recordings(TenEvents));
        // Drops the awake and enable entries of the add, so the expected list starts with start.
        scene.ClearCalls();

        // Two frames are drawn in each state, yet visible and invisible are each expected once: a
        // change is reported, not every frame.
        scene.Host.Step(2);
        drawer.Enabled = false;
        scene.Host.Step(2);

        Assert.Equal(["start Tree", "visible Tree", "invisible Tree"], scene.Calls);
    }

    [Fact]
    public void TriggersReportTheOtherVolume()
    {
        var gate = new SceneObject("Gate");
        gate.AddComponent<BoxVolume>().IsTrigger = true;
        gate.AddComponent<KinematicBody>();
        AddBase(gate, "gate", scene.Recordings(TenEvents));
        var coin = new SceneObject("Coin");
        coin.AddComponent<BoxVolume>();
        // Both objects still stand at their default position, so the volumes overlap and the next
        // frame reports the enter.
        scene.ClearCalls();

        scene.Host.Step();
        // Moves the coin far enough away to end the overlap, so the following frame reports the
        // exit. The label carries the coin's name, as the gate's functions receive the other
        // object.
        coin.Transform.Position = new Vector3(10, 0, 0);
        scene.Host.Step();

        Assert.Equal(["start Gate", "enter Coin", "exit Coin"], scene.Calls);
    }

    [Fact]
    public void ARenderComponentPassesNoObjectButTheClipNameAndFollowsItsCamera()
    {
        var eye = new SceneObject("Eye");
        eye.AddComponent<Camera>();
        // Four render functions follow the ten shared ones, at indexes 10 to 13: image, prerender,
        // postrender, precull. The factory call below relies on these positions.
        var f = scene.Recordings([.. TenEvents, "image", "prerender", "postrender", "precull"]);
        var component = LRBFactory.AddLuaRenderBehaviour(eye, "eye", f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13])!;

        scene.Host.Step();
        Assert.Same(component, LRBFactory.GetLuaRenderBehaviour(eye, "eye"));
        component.OnAnimationClipFinish("blink");
        // Called by hand between frames, so its entry "image src dst" falls between the images of
        // the two drawn frames and shows both textures being passed through.
        component.OnRenderImage(new Texture(1, 1, "src"), new RenderTexture(1, 1, "dst"));
        SceneObject.Destroy(eye);
        scene.Host.Step(); // the frame still draws; destruction comes at its end

        // The first Step gives start up to "image CameraImage0 nil", the two direct calls give the
        // clip and image entries, and the second Step draws once more before disable and destroy.
        // Among the life events only awake carries the object's name.
        Assert.Equal(
            // With a render-image function the camera's image goes through it each frame, to the screen (nil).
            ["awake Eye", "enable", "start", "precull", "prerender", "postrender", "image CameraImage0 nil", "clip blink", "image src dst", "precull", "prerender", "postrender", "image CameraImage0 nil", "disable", "destroy"],
            scene.Calls);
    }

    [Fact]
    public void AComponentAddedWithoutAFactoryStaysSilent()
    {
        using var log = new CapturedLog();
        var obj = new SceneObject("Plain");
        // Added directly, the component has no function record. Its life events and the clip call
        // must then pass without a script call and without an error line.
        var component = obj.AddComponent<LuaBaseBehaviour>();
        scene.Host.Step();
        component.OnAnimationClipFinish("x");
        SceneObject.Destroy(obj);
        scene.Host.Step();

        Assert.Empty(scene.Calls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AddingTwiceUnderOneNameReplacesTheFirstAndReleasesItsFunctions()
    {
        var obj = new SceneObject("Door");
        var first = scene.Recordings(TenEvents.Select(e => "1" + e).ToArray());
        AddBase(obj, "door", first);
        // The same name on the same object removes the first component at once: its disable and
        // destroy are recorded before the second one's awake, with no Step between.
        var second = AddBase(obj, "door", scene.Recordings(TenEvents.Select(e => "2" + e).ToArray()));

        Assert.Equal(["1awake Door", "1enable Door", "1disable Door", "1destroy Door", "2awake Door", "2enable Door"], scene.Calls);
        Assert.Same(second, Assert.Single(obj.GetComponents<LuaBaseBehaviour>()));
        Assert.All(first, f => Assert.False(f.IsValid));
    }

    [Fact]
    public void ComponentsUnderDifferentNamesKeepTheirOwnRecords()
    {
        var obj = new SceneObject("Cart");
        var wheels = AddBase(obj, "wheels", scene.Recordings(TenEvents.Select(e => "w" + e).ToArray()));
        var horn = AddBase(obj, "horn", scene.Recordings(TenEvents.Select(e => "h" + e).ToArray()));
        scene.ClearCalls();

        wheels.OnAnimationClipFinish("a");
        horn.OnAnimationClipFinish("b");

        Assert.Equal(["wclip", "hclip"], scene.Calls);
        Assert.Same(wheels, LBBFactory.GetLuaBaseComponent(obj, "wheels"));
        Assert.Same(horn, LBBFactory.GetLuaBaseComponent(obj, "horn"));
        // A name that was not added on this object gives null, and so does adding to a null
        // object, rather than an exception.
        Assert.Null(LBBFactory.GetLuaBaseComponent(obj, "bell"));
        Assert.Null(LBBFactory.AddLuaBaseComponent(null, "x", null, null, null, null, null, null, null, null, null, null));
    }

    [Fact]
    public void DestructionReleasesEveryFunctionOfTheRecord()
    {
        var obj = new SceneObject("Lamp");
        var functions = scene.Recordings(TenEvents);
        AddBase(obj, "lamp", functions);

        SceneObject.Destroy(obj);
        scene.Host.Step();

        Assert.All(functions, f => Assert.False(f.IsValid));
    }

    [Fact]
    public void AFactoryRecordForAnInactiveObjectIsNotTakenByAnotherComponent()
    {
        var sleeping = new SceneObject("Sleeping");
        // Awake is withheld on an inactive object, so the factory's record is still waiting when
        // another component is added. The risk under test is that this other component picks the
        // record up.
        sleeping.SetActive(false);
        AddBase(sleeping, "sleeper", scene.Recordings(TenEvents));
        var other = new SceneObject("Other").AddComponent<LuaBaseBehaviour>();
        sleeping.SetActive(true);

        Assert.Equal(string.Empty, other.CompName);
        // The sleeper's functions run only once its object is activated, and under its own name.
        Assert.Equal(["awake Sleeping", "enable Sleeping"], scene.Calls);
    }

    [Fact]
    public void AFailingScriptFunctionIsLoggedAndTheNextEventsStillArrive()
    {
        using var log = new CapturedLog();
        var obj = new SceneObject("Bomb");
        var f = scene.Recordings(TenEvents);
        // Replaces the awake recording with a function that raises, so no awake entry can appear;
        // enable and start must still be recorded after the logged error.
        f[0] = (LuaFunction)scene.Lua.DoString("return function() error('boom') end", "bad")[0]!;
        AddBase(obj, "bomb", f);
        scene.Host.Step();

        Assert.Contains(log.Errors, line => line.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(["enable Bomb", "start Bomb"], scene.Calls);
    }

    [Fact]
    public void ScriptsAddAndFindComponentsThroughTheFactory()
    {
        // The nine nil arguments leave those events without a function. The global found becomes
        // the component's name if the lookup returns the same component, and false otherwise.
        scene.Lua.DoString("""
            local obj = SceneObject.New('Scripted')
            local c = LBBFactory.AddLuaBaseComponent(obj, 'made', rec('awake'), nil, nil, nil, nil, nil, nil, nil, nil, nil)
            found = LBBFactory.GetLuaBaseComponent(obj, 'made') == c and c.CompName
            """, "script");

        Assert.Equal("made", scene.Lua.GetGlobal("found"));
        Assert.Equal(["awake Scripted"], scene.Calls);
    }
}
