/*
 * Checks the static Util helpers and several classes that scripts can reach: mesh bounds, box
 * volumes, layers, culling masks, component lookup, press hooks, number conversion, archives,
 * animators and scene loading. A test that touches the engine starts its own GameTestBed first,
 * because scene objects need a running engine, and the using declaration stops it at the end of
 * the test. Tests of the script side also make a LuaState, register LuaExports where the script
 * names host classes, hand objects over as globals, and read globals or return values back. The
 * state is declared after the bed, so it is disposed before the engine stops.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using LuaHost;
using Toolkit;

namespace Game.Tests.LuaHost;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. These tests need that,
/// since they share process-wide state such as SceneLoader's sources and the running engine.
/// </summary>
[Collection("Engine")]
public sealed class UtilSceneHelperTests
{
    [Fact]
    public void ObjectBoundsTakeTheOwnMeshAndGrowOverChildren()
    {
        using var bed = GameTestBed.With().Start();
        var root = Util.CreateQuad();
        var child = Util.CreateQuad();
        child.Transform.SetParent(root.Transform);
        child.Transform.Position = new Vector3(2, 0, 0);

        // The root quad spans -0.5 to 0.5 on x and the child, moved by 2, spans 1.5 to 2.5. Their
        // union runs from -0.5 to 2.5, while y stays at half a unit either way.
        var bounds = Util.GetGameObjectBounds(root);

        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), bounds.Min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0), bounds.Max);
    }

    /// <summary>
    /// The quad alone spans 4.5 to 5.5 on x and y, yet the minimum is zero. A child without a mesh,
    /// met before there are bounds to grow, contributes an empty box at the origin, and the quad
    /// below it then extends that box.
    /// </summary>
    [Fact]
    public void AChildWithoutAMeshBeforeAnyBoundsMakesTheResultHoldTheOrigin()
    {
        using var bed = GameTestBed.With().Start();
        var root = new SceneObject("root");
        var empty = new SceneObject("empty");
        empty.Transform.SetParent(root.Transform);
        var quad = Util.CreateQuad();
        quad.Transform.SetParent(empty.Transform);
        quad.Transform.Position = new Vector3(5, 5, 0);

        var bounds = Util.GetGameObjectBounds(root);

        Assert.Equal(Vector3.Zero, bounds.Min);
        Assert.Equal(new Vector3(5.5f, 5.5f, 0), bounds.Max);
    }

    /// <summary>
    /// The lower quad reaches x = 9.5, but the maximum stays at 0.5. When the root has no mesh, the
    /// first child with one supplies the starting bounds from its own mesh, and the walk does not
    /// go on below that child.
    /// </summary>
    [Fact]
    public void AFirstChildWithAMeshStartsTheBoundsWithoutItsOwnChildren()
    {
        using var bed = GameTestBed.With().Start();
        var root = new SceneObject("root");
        var quad = Util.CreateQuad();
        quad.Transform.SetParent(root.Transform);
        var below = Util.CreateQuad();
        below.Transform.SetParent(quad.Transform);
        below.Transform.Position = new Vector3(9, 0, 0);

        Assert.Equal(new Vector3(0.5f, 0.5f, 0), Util.GetGameObjectBounds(root).Max);
    }

    /// <summary>
    /// The quad stands at x = 10 while the expected centre is zero, so the centre is in the
    /// object's own space and not in world space. The volume added beforehand must be gone
    /// afterwards, or GetComponents would return two.
    /// </summary>
    [Fact]
    public void ABoxColliderEnclosesTheDrawnBoundsAndReplacesTheOldOne()
    {
        using var bed = GameTestBed.With().Start();
        var quad = Util.CreateQuad();
        quad.Transform.Position = new Vector3(10, 0, 0);
        quad.AddComponent<BoxVolume>();

        var box = Util.AddBoxCollider(quad);

        Assert.Single(quad.GetComponents<BoxVolume>());
        Assert.Equal(Vector3.Zero, box.Center);
        Assert.Equal(Vector3.One, box.Size);
    }

    /// <summary>
    /// A new BoxVolume has a size of one, so its half size is 0.5. The point at exactly 0.5 counts
    /// as outside, which pins the comparison as strict; -0.6 checks the negative side.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, 0.4f, true)]
    [InlineData(0.5f, 0f, 0f, false)]
    [InlineData(0f, -0.6f, 0f, false)]
    public void APointIsInsideTheBoxOnlyStrictlyWithinItsHalfSize(float x, float y, float z, bool inside)
    {
        using var bed = GameTestBed.With().Start();
        var box = new SceneObject("box").AddComponent<BoxVolume>();

        Assert.Equal(inside, Util.PointInOABB(x, y, z, box));
    }

    [Fact]
    public void MovingIntoTheBoxClampsSidewaysAndKeepsTheHeight()
    {
        using var bed = GameTestBed.With().Start();
        var box = new SceneObject("box").AddComponent<BoxVolume>();
        box.Size = new Vector3(4, 4, 2);

        // Half of the size (4, 4, 2) is 2 on x and 1 on z, so x goes from 5 to 2 and z from -3 to
        // -1. The height stays 7 although it lies beyond the half height of 2.
        Assert.Equal(new Vector3(2, 7, -1), Util.MoveInBoxCollider(box, 5, 7, -3));
    }

    [Fact]
    public void LayersChangeBelowTheObjectExceptOnTheExceptedLayer()
    {
        using var bed = GameTestBed.With().Start();
        var root = new SceneObject("root");
        var kept = new SceneObject("kept") { Layer = 3 };
        var grandChild = new SceneObject("grandChild");
        kept.Transform.SetParent(root.Transform);
        grandChild.Transform.SetParent(kept.Transform);

        // Layer 3 is the exception. The object on it keeps its layer, but the walk still goes
        // through it, so the grandchild changes to 5.
        Util.SetLayerExcept(root, 5, 3);

        Assert.Equal((5, 3, 5), (root.Layer, kept.Layer, grandChild.Layer));
    }

    [Fact]
    public void TheCameraShowsAndHidesANamedLayerAndIgnoresAnUnknownOne()
    {
        using var bed = GameTestBed.With().Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Starting from an empty mask makes the later values show exactly the bits that the helper
        // set.
        camera.CullingMask = 0;

        Util.SetCameraLayerMask(camera, "UI", true);
        // The layer named UI has index 5, so showing it gives a mask of 32. An unknown name must
        // leave that value as it is.
        Assert.Equal(1 << 5, camera.CullingMask);
        Util.SetCameraLayerMask(camera, "Nowhere", true);
        Assert.Equal(1 << 5, camera.CullingMask);
        Util.SetCameraLayerMask(camera, "UI", false);
        Assert.Equal(0, camera.CullingMask);
    }

    [Fact]
    public void ADummyCubeStandsOnTheGroundAndGoesAfterItsTime()
    {
        using var bed = GameTestBed.With().Start();
        var cube = Util.CreateDummyCube(3, 4, 0.5f);

        // The first two arguments land on x and z, not on x and y. The height of 0.5 puts the
        // bottom of a cube one unit high at zero.
        Assert.Equal(new Vector3(3, 0.5f, 4), cube.Transform.Position);
        bed.Host.Step(60);
        Assert.True(cube.IsDestroyed);
    }

    [Fact]
    public void GetFindsTheComponentBelowAndFailsOnlyForTheComponentForm()
    {
        using var bed = GameTestBed.With().Start();
        var root = new SceneObject("root");
        var child = Util.CreateQuad();
        child.Transform.SetParent(root.Transform);

        Assert.NotNull(Util.Get<MeshDrawer>(root, "Quad"));
        Assert.Null(Util.Get<MeshDrawer>(root, "none"));
        // The cast chooses the overload at compile time. The overload for a scene object answers
        // null for a missing child, while the one for a component throws.
        Assert.Throws<ArgumentException>(() => Util.Get<MeshDrawer>(root.Transform as Component, "none"));
    }

    [Fact]
    public void PressHooksAddUpAndRemoveAllClearsThem()
    {
        using var bed = GameTestBed.With().Start();
        using var lua = new Lua.LuaState();
        var go = new SceneObject("button");
        // DoString returns the chunk's results as an array, so index 0 holds the function that the
        // chunk returns. The counter is a Lua global, which lets the test read it after the calls.
        var presses = lua.DoString("presses = 0 return function(state) presses = presses + 1 end", "test")[0] as Lua.LuaFunction;

        Util.AddPress(go, presses!);
        Util.AddPress(go, presses!);
        // One call of the combined delegate runs the function twice, because adding the same
        // function again does not replace the first. Lua numbers arrive as doubles, hence 2.0
        // below.
        UIEventListener.Get(go).onPress!(go, true);
        Util.RemoveAllPress(go);

        Assert.Equal(2.0, lua.GetGlobal("presses"));
        Assert.Null(UIEventListener.Get(go).onPress);
    }

    [Fact]
    public void AVoidDelegateCallsTheScriptFunctionWithTheObject()
    {
        using var bed = GameTestBed.With().Start();
        using var lua = new Lua.LuaState();
        LuaExports.Register(lua);
        var callback = lua.DoString("return LuaHelper.VoidDelegate(function(go) clicked = go.Name end)", "test")[0] as Action<SceneObject>;

        callback!(new SceneObject("Ok"));

        Assert.Equal("Ok", lua.GetGlobal("clicked"));
    }

    /// <summary>
    /// The rows cover an assembly that cannot be found and a class that is missing from a named
    /// assembly. Both end in null and a logged error, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("Quenzar.NoSuchAssembly", "Stat")]
    [InlineData("LuaHost", "NoSuchClass")]
    [InlineData("Quenzar.Game", "NoSuchClass")]
    public void AComponentThatCannotBeFoundIsNoneWithAnErrorLine(string assemblyName, string className)
    {
        using var bed = GameTestBed.With().Start();
        using var log = new LogCapture();

        Assert.Null(Util.AddComponent(new SceneObject("go"), assemblyName, className));
        Assert.Contains(log.Errors, line => line.StartsWith("Util.AddComponent: ", StringComparison.Ordinal));
    }

    [Fact]
    public void NumbersThatDoNotConvertGiveZeroAndNoCastGivesNone()
    {
        // No bed is started, as these conversions need no engine. Text that is not a number gives
        // zero, and so does a double too large for a long, instead of a wrapped value.
        Assert.Equal((0, 0L, 0f), (Util.Int("abc"), Util.Long(double.MaxValue), Util.Float("x")));
        Assert.Equal((12, 12L), (Util.Int(12.0), Util.Long("12")));
        Assert.Null(Util.CastType("abc", typeof(int)));
    }

    [Fact]
    public void ScriptsZipAndUnzipInsideTheDataFolderAndCannotLiftTheInflateLimit()
    {
        using var bed = GameTestBed.With().Assets().Start();
        using var lua = new Lua.LuaState();
        LuaExports.Register(lua);
        var source = Path.Combine(bed.Folders.Persistent, "a.txt");
        var target = Path.Combine(bed.Folders.Persistent, "out");
        File.WriteAllText(source, "abc");
        Directory.CreateDirectory(target);
        lua.SetGlobal("source", source);
        lua.SetGlobal("folder", bed.Folders.Persistent);
        lua.SetGlobal("target", target);

        // ZipFile puts a.zip into the folder, and UnZip reads it from there into the target made
        // above. The assignment runs inside pcall, which turns the error into a first result of
        // false, so the chunk still finishes and the test can inspect it.
        var results = lua.DoString("""
            ZipHelper.ZipFile(source, folder, 'a', 6, 2048, false)
            ZipHelper.UnZip(folder .. '/a.zip', target, nil, true)
            return pcall(function() ArchiveLimits.Current = nil end)
            """, "test");

        Assert.Equal("abc", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal(false, results[0]);
        Assert.Equal(new Quenzar.ArchiveLimits(), Quenzar.ArchiveLimits.Current);
    }

    [Fact]
    public void TheScriptsPlayAnAnimatorStateByItsHashOnALayerFromANormalisedTime()
    {
        using var bed = GameTestBed.With().Start();
        using var lua = new Lua.LuaState();
        LuaExports.Register(lua);
        var animator = new SceneObject("Door").AddComponent<Animator>();
        animator.AddState(new MotionClip("Open", 1f));
        animator.AddState(new MotionClip("Lift", 1f), layer: 1);
        lua.SetGlobal("animator", animator);

        lua.DoString("Util.AnimatorPlay(animator, Animator.StringToHash('Lift'), 1, 0.75)", "test");

        Assert.Equal("Lift", animator.GetCurrentState(1)!.Name);
        Assert.Equal(0.75f, animator.GetNormalizedTime(1));
        // The state was played on layer 1, so the base layer must still have no current state.
        Assert.Null(animator.CurrentState);
    }

    [Fact]
    public void AScriptLoadsASceneByNameAtTheNextFrameSoItsOwnObjectOutlivesTheCall()
    {
        using var bed = GameTestBed.With().Start();
        using var lua = new Lua.LuaState();
        LuaExports.Register(lua);
        var source = new OneScene("Harbour", ObjectTemplate.Parse("""{ "name": "Harbour", "children": [ { "name": "Dock" } ] }"""));
        SceneLoader.AddSource(source);
        var caller = new SceneObject("Caller");
        lua.SetGlobal("caller", caller);

        // LoadNextFrame only queues the change. The same chunk can therefore still read the
        // caller's name, and the caller is destroyed during the following step.
        lua.DoString("SceneLoader.LoadNextFrame('Harbour') alive = caller.Name", "test");
        Assert.Equal("Caller", lua.GetGlobal("alive"));
        bed.Host.Step();

        Assert.Equal("Harbour", lua.DoString("return SceneLoader.CurrentScene", "test")[0]);
        Assert.NotNull(SceneObject.Find("Dock"));
        Assert.True(caller.IsDestroyed);
    }

    /// <summary>
    /// Knows a single scene and answers null for other names, as a source does for a scene it does
    /// not hold.
    /// </summary>
    private sealed class OneScene(string name, SceneObject scene) : ISceneSource
    {
        public SceneObject? FindScene(string sceneName) => sceneName == name ? scene : null;
    }
}
