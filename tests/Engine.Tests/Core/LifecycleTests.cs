/*
 * Pins down when components get their hooks and when objects stop existing. Most tests build
 * objects, clear the journal of the create and enable entries, step the headless engine and
 * compare the journal with an exact sequence. Destruction is requested at one point and carried
 * out at the end of a frame, after which the object compares equal to null although the C#
 * reference remains. Shutdown and Reset are driven directly through EngineRuntime.
 */
namespace Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void CreationAndEnableHooksRunInsideAddComponent()
    {
        var sceneObject = new SceneObject("a");
        var seenInside = new List<string>();
        HookRecorder.Journal.Clear();

        sceneObject.AddComponent<HookRecorder>();
        // Copied before any Step, so both entries can only come from the AddComponent call itself.
        seenInside.AddRange(Journal);

        Assert.Equal(["r:create", "r:enable"], seenInside);
    }

    [Fact]
    public void StartRunsBeforeTheFirstUpdateThenUpdateAndLateUpdateEachFrame()
    {
        Add<HookRecorder>("a", "a");
        Journal.Clear();

        // Two frames show that start runs once, while update and late update repeat.
        Host.Step(2);

        Assert.Equal(["a:start", "a:update", "a:late", "a:update", "a:late"], Journal);
    }

    [Fact]
    public void InactiveObjectGetsNoHooksUntilActivated()
    {
        var parent = new SceneObject("parent");
        // The parent is off before the child joins it, so even the creation hook is held back
        // although the child's own flag is on.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<HookRecorder>();
        Host.Step();
        Assert.Empty(Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Host.Step();

        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["r:create", "r:enable", "r:start", "r:update", "r:late"], Journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildren()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<HookRecorder>();
        Journal.Clear();

        parent.SetActive(false);
        Host.Step();

        Assert.Equal(["r:disable"], Journal);
        // Deactivation does not touch the child's own flag; only the combined state through its
        // parents turns false. That is why reactivating the parent can bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>
    /// The state is read after each single change, so a remembered value that was not renewed would
    /// show up. The leaf goes true, false and true with its top, false when its middle moves under
    /// the closed object, true when that opens, and false when it is destroyed.
    /// </summary>
    [Fact]
    public void ActivityInTheHierarchyFollowsEveryChangeAboveItWhileItIsReadBetweenThem()
    {
        var top = new SceneObject("top");
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(top.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(middle.Transform);
        var closed = new SceneObject("closed");
        closed.SetActive(false);
        var seen = new List<bool> { leaf.ActiveInHierarchy };

        top.SetActive(false);
        seen.Add(leaf.ActiveInHierarchy);
        top.SetActive(true);
        seen.Add(leaf.ActiveInHierarchy);
        middle.Transform.SetParent(closed.Transform);
        seen.Add(leaf.ActiveInHierarchy);
        closed.SetActive(true);
        seen.Add(leaf.ActiveInHierarchy);
        SceneObject.DestroyNow(closed);
        seen.Add(leaf.ActiveInHierarchy);

        Assert.Equal([true, false, true, false, true, false], seen);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndThenComparesAsNull()
    {
        var recorder = Add<HookRecorder>("a", "a");
        var sceneObject = recorder.SceneObject;
        Host.Step();
        Journal.Clear();

        // Only marks the object: it is still found by name and gets one more update and late
        // update before the disable and destroy hooks.
        SceneObject.Destroy(sceneObject);

        Assert.True(sceneObject != null);
        Assert.NotNull(SceneObject.Find("a"));
        Host.Step();
        // The operator is overloaded to treat a destroyed object as null; its component dies with
        // it and compares the same way.
        Assert.True(sceneObject == null);
        Assert.True(recorder == null);
        Assert.False(EngineObject.IsAlive(recorder));
        Assert.Null(SceneObject.Find("a"));
        Assert.Equal(["a:update", "a:late", "a:disable", "a:destroy"], Journal);
    }

    [Fact]
    public void DestroyedObjectsStayDistinctDictionaryKeys()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var keys = new Dictionary<EngineObject, string> { [first] = "first", [second] = "second" };

        SceneObject.Destroy(first);
        SceneObject.Destroy(second);
        Host.Step();

        // Both are destroyed, so == sees null on either side. Equals still tells the two apart,
        // and the lookups below also need hash codes that survive destruction, or the entries
        // would be lost.
        Assert.True(first == second);
        Assert.False(first.Equals(second));
        Assert.True(first.Equals(null));
        Assert.Equal(["first", "second"], new[] { keys[first!], keys[second!] });
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var recorder = Add<HookRecorder>("a", "a");
        var sceneObject = recorder.SceneObject;

        SceneObject.Destroy(recorder);
        Host.Step();

        Assert.True(recorder == null);
        Assert.True(sceneObject != null);
        Assert.Null(sceneObject.GetComponent<HookRecorder>());
    }

    /// <summary>
    /// Frames last 0.25 s against a delay of 0.5 s: after one frame the time is 0.25 and the object
    /// lives, after two it is 0.5 and the object is gone. Both numbers are exact in binary, so
    /// reaching the delay is not a matter of rounding.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void DelayedDestroyRunsInTheFirstFrameWhoseTimeReachedTheDelay(int frames, bool aliveAfter)
    {
        var sceneObject = new SceneObject("a");
        SceneObject.Destroy(sceneObject, 0.5f);

        Host.Step(frames, 0.25f);

        Assert.Equal(aliveAfter, sceneObject != null);
    }

    [Fact]
    public void AThrowingUpdateIsLoggedWithItsStackAndOthersStillUpdate()
    {
        new SceneObject("bad").AddComponent<ThrowingComponent>();
        Add<HookRecorder>("good", "good");
        Journal.Clear();

        // Two frames give two logged exceptions: a component that threw is neither removed nor
        // silenced, and is called again in the next frame.
        Host.Step(2);

        var exceptions = Log.OfKind(LogKind.Exception).ToArray();
        Assert.Equal(2, exceptions.Length);
        Assert.Contains("update failed on purpose", exceptions[0].Message);
        Assert.Contains(nameof(ThrowingComponent), exceptions[0].StackTrace);
        Assert.Equal(2, Journal.Count(e => e == "good:update"));
        Assert.Equal(2, EngineTime.FrameCount);
    }

    /// <summary>
    /// Objects are created as late, first, early, second. The order attribute decides first, and
    /// the two plain recorders, which tie, keep their creation order.
    /// </summary>
    [Fact]
    public void UpdatesFollowExecutionOrderThenCreationOrder()
    {
        Add<LateRecorder>("1", "late");
        Add<HookRecorder>("2", "first");
        Add<EarlyRecorder>("3", "early");
        Add<HookRecorder>("4", "second");
        Host.Step();
        Journal.Clear();

        Host.Step();

        Assert.Equal(["early:update", "first:update", "second:update", "late:update"], Journal.Where(e => e.EndsWith(":update")));
    }

    [Fact]
    public void FocusPauseAndQuitReachEveryComponentBeforeDestruction()
    {
        Add<HookRecorder>("a", "a");
        Add<HookRecorder>("b", "b");
        new SceneObject("c").AddComponent<ThrowingComponent>();
        Host.Step();
        Journal.Clear();

        EngineRuntime.SetFocus(false);
        EngineRuntime.SetPaused(true);
        // Quit reaches all components before any is disabled or destroyed; teardown then takes the
        // objects one by one, each disabled before it is destroyed. The exception from the quit
        // hook of "c" is logged and does not stop this.
        EngineRuntime.Shutdown();

        Assert.Equal(
            ["a:focus False", "b:focus False", "a:pause True", "b:pause True", "a:quit", "b:quit", "a:disable", "a:destroy", "b:disable", "b:destroy"],
            Journal);
        Assert.Contains(Log.OfKind(LogKind.Exception), e => e.Message.Contains("quit failed on purpose"));
    }

    [Fact]
    public void ShutdownSavesPreferencesEvenWhenAQuitHookThrew()
    {
        new SceneObject("c").AddComponent<ThrowingComponent>();
        // Nothing here saves explicitly, so the value can reach the file only through Shutdown,
        // which has to get past the throwing quit hook first.
        PreferenceStore.SetInt("kept", 7);

        EngineRuntime.Shutdown();

        Assert.True(File.Exists(PreferenceStore.FilePath));
        Assert.Contains("kept", File.ReadAllText(PreferenceStore.FilePath));
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesAndEnablingResumes()
    {
        var recorder = Add<HookRecorder>("a", "a");
        Host.Step();
        Journal.Clear();

        recorder.Enabled = false;
        Host.Step();
        // Enabling again calls the enable hook but not start, which the component already had in
        // the first frame.
        recorder.Enabled = true;
        Host.Step();

        Assert.Equal(["a:disable", "a:enable", "a:update", "a:late"], Journal);
    }

    [Fact]
    public void ResetForgetsEveryObject()
    {
        var sceneObject = new SceneObject("a");

        // Drops the objects at once, without a frame: the reference compares as null and the scene
        // has no roots.
        EngineRuntime.Reset();

        Assert.True(sceneObject == null);
        Assert.Empty(SceneObject.Roots);
    }
}
