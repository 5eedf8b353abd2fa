/*
 * Checks the lifecycle that GlobalMgr drives over its managers, and how singleton managers are
 * created, replaced and withheld after quit. RecordingMgr writes its hook calls into the shared
 * list, so the lifecycle tests can compare the exact order across managers. CountingMgr and the
 * two component managers exercise the singleton bases instead. A GameTestBed is started for each
 * test and disposed after it.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework;

[Collection("Engine")]
public sealed class ManagerTests : IDisposable
{
    private readonly GameTestBed engine = GameTestBed.With().Start();
    private readonly List<string> calls = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AddingTheSameManagerTwiceKeepsOneEntryAndOneInit()
    {
        var a = new RecordingMgr("A", calls);
        GlobalMgr.Instance.AddMgr(a);
        // The same instance goes in twice; a second entry would show as a second A.Init in the
        // recorded calls.
        GlobalMgr.Instance.AddMgr(a);

        GlobalMgr.Instance.StartUp();

        Assert.Single(GlobalMgr.Instance.AllMgr);
        Assert.Equal(["A.Init", "A.StartUp"], calls);
    }

    [Fact]
    public void EveryInitRunsBeforeAnyStartUpAndDisposalRunsEveryDisposeBeforeFirst()
    {
        // Several managers are needed to tell the phases apart: with one alone, running Init and
        // StartUp manager by manager would give the same list as running them phase by phase.
        foreach (var name in new[] { "A", "B", "C" })
        {
            GlobalMgr.Instance.AddMgr(new RecordingMgr(name, calls));
        }

        // The capture opens after the managers are added, so the two expected lines are all that
        // starting and disposing may log as information.
        using var log = new LogCapture();
        GlobalMgr.Instance.StartUp();
        GlobalMgr.Instance.DisposeAllMgr();

        Assert.Equal(
            ["A.Init", "B.Init", "C.Init", "A.StartUp", "B.StartUp", "C.StartUp",
             "A.DisposeBefore", "B.DisposeBefore", "C.DisposeBefore", "A.Dispose", "B.Dispose", "C.Dispose"],
            calls);
        Assert.Equal(["[GlobalMgr]StartUp Start", "[GlobalMgr]StartUp End"], log.Infos);
        Assert.Empty(GlobalMgr.Instance.AllMgr);
    }

    [Fact]
    public void AFailingInitStopsTheStartBeforeLaterManagersAndTheEndLine()
    {
        // The text matches the manager name, a dot and the hook, so A throws in Init, before B has
        // been reached.
        GlobalMgr.Instance.AddMgr(new RecordingMgr("A", calls, failOn: "A.Init"));
        GlobalMgr.Instance.AddMgr(new RecordingMgr("B", calls));

        using var log = new LogCapture();
        Assert.Throws<InvalidOperationException>(GlobalMgr.Instance.StartUp);

        // A.Init is present because the hook is recorded before it throws; B.Init or any StartUp
        // here would mean that the start went on after the failure.
        Assert.Equal(["A.Init"], calls);
        Assert.DoesNotContain("[GlobalMgr]StartUp End", log.Infos);
    }

    [Fact]
    public void InstanceAfterDisposeIsANewManagerWhoseNewHookRan()
    {
        var first = CountingMgr.Instance;
        first.Dispose();

        var second = CountingMgr.Instance;

        Assert.NotSame(first, second);
        // NewCalls belongs to the instance, so 1 means the hook ran once for the second manager,
        // whatever happened to the first.
        Assert.Equal(1, second.NewCalls);
        Assert.Same(second, CountingMgr.Instance);
    }

    [Fact]
    public void GlobalManagerAfterDisposeIsANewEmptyList()
    {
        GlobalMgr.Instance.AddMgr(new RecordingMgr("A", calls));
        var old = GlobalMgr.Instance;

        // Disposing the global manager drops the instance along with its entries; the next read of
        // Instance builds an empty one.
        old.Dispose();

        Assert.NotSame(old, GlobalMgr.Instance);
        Assert.Empty(GlobalMgr.Instance.AllMgr);
    }

    [Fact]
    public void AComponentSingletonBeforeTheEngineSingletonRootExistsStaysAtTheSceneRoot()
    {
        // No engine singleton root has been set in this test, so the component has no parent to go
        // under and no manager group is created either.
        var mgr = FirstMonoMgr.Instance!;

        Assert.Null(mgr.Transform.Parent);
        Assert.Equal(nameof(FirstMonoMgr), mgr.SceneObject.Name);
        Assert.Null(AppObjConst.ManagerGo);
    }

    [Fact]
    public void ComponentManagersShareOneManagerGroupThatDisposalDestroys()
    {
        // The root has to be set before the first Instance is read, because the manager group is
        // created below it when a component manager is made.
        AppObjConst.EngineSingletonGo = new SceneObject(AppObjConst.EngineSingletonGoName);
        var first = FirstMonoMgr.Instance!;
        var second = SecondMonoMgr.Instance!;
        GlobalMgr.Instance.AddMgr(first);
        GlobalMgr.Instance.AddMgr(second);

        var group = AppObjConst.ManagerGo;
        Assert.NotNull(group);
        Assert.Equal(AppObjConst.ManagerGoName, group.Name);
        Assert.Same(group.Transform, first.Transform.Parent);
        Assert.Same(group.Transform, second.Transform.Parent);
        // One child for two managers shows that the second reused the group of the first.
        Assert.Equal(1, AppObjConst.EngineSingletonGo.Transform.ChildCount);

        GlobalMgr.Instance.DisposeAllMgr();
        // One frame is stepped before the check, so the test does not demand that the destruction
        // is complete when DisposeAllMgr returns.
        engine.Host.Step();

        Assert.True(first.IsDestroyed);
        var fresh = FirstMonoMgr.Instance!;
        Assert.NotSame(first, fresh);
    }

    [Fact]
    public void AfterQuitAComponentSingletonIsNoneAndNothingIsCreated()
    {
        var mgr = FirstMonoMgr.Instance!;

        EngineRuntime.Shutdown();

        Assert.True(mgr.IsDestroyed);
        Assert.True(FirstMonoMgr.IsAppQuit);
        Assert.Null(FirstMonoMgr.Instance);
        // This comes after the read of Instance above, so it also shows that the read itself
        // created no object at the scene root.
        Assert.DoesNotContain(SceneObject.Roots, root => root.Name == nameof(FirstMonoMgr));
    }

    private sealed class RecordingMgr(string name, List<string> calls, string? failOn = null) : IMgr
    {
        public void Init() => Record("Init");

        public void StartUp() => Record("StartUp");

        public void DisposeBefore() => Record("DisposeBefore");

        public void Dispose() => Record("Dispose");

        private void Record(string hook)
        {
            // Recorded before the possible throw, so that a failing hook still appears in the
            // list.
            calls.Add(name + "." + hook);
            if (failOn == name + "." + hook)
            {
                throw new InvalidOperationException(hook + " failed");
            }
        }
    }
}

public sealed class CountingMgr : BaseMgr<CountingMgr>
{
    public int NewCalls { get; private set; }

    /// <summary>
    /// Adds up within one instance, so a hook that ran twice for the same manager would give 2.
    /// </summary>
    protected override void New() => NewCalls++;
}

public sealed class FirstMonoMgr : BaseMonoMgr<FirstMonoMgr>
{
}

public sealed class SecondMonoMgr : BaseMonoMgr<SecondMonoMgr>
{
}
