/*
 * Checks that GlobalState.ResetAll brings static state back between tests. Each test fills some of
 * it, such as singletons, quit flags, timers, listeners or layout factories, calls ResetAll, and
 * then looks at what was replaced, emptied or kept. OrderProbe and FailingOnce make the order of
 * the resets and the handling of a throwing one visible. Registrations outlive a single test, so a
 * probe must not go on failing after its own.
 */
using Engine;
using LuaHost;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Framework;

[Collection("Engine")]
public sealed class GlobalStateTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>One singleton of every base that registers itself, by the kind it registers under.</summary>
    public static TheoryData<string> Kinds => [.. Singletons.Keys];

    /// <summary>
    /// The instances sit behind delegates so that nothing is created until a test asks for it. The
    /// tests receive only the string key, which xUnit can show and serialise as theory data, and
    /// look up the pair themselves.
    /// </summary>
    private static readonly Dictionary<string, (Type Kind, Func<object> Instance)> Singletons = new()
    {
        ["plain singleton"] = (typeof(GlobalMgr), () => GlobalMgr.Instance),
        ["plain singleton, red dots"] = (typeof(RedDotDispatcher), () => RedDotDispatcher.Instance),
        ["application-layer singleton"] = (typeof(InvitedWakeUpGlobal), () => InvitedWakeUpGlobal.Instance),
        ["manager"] = (typeof(ModuleMgr), () => ModuleMgr.Instance),
        ["dispatcher"] = (typeof(AppDispatcher), () => AppDispatcher.Instance),
        ["typed dispatcher"] = (typeof(PreferencesDispatcher<int>), () => PreferencesDispatcher<int>.Instance),
        ["generic dispatcher"] = (typeof(ProbeGenericDispatcher), () => ProbeGenericDispatcher.Instance),
        ["script facade"] = (typeof(AppFacade), () => AppFacade.Instance),
        ["script controller"] = (typeof(global::LuaHost.Controller), () => global::LuaHost.Controller.Instance),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASingletonLeftByAnEarlierTestIsGoneAfterTheReset(string name)
    {
        var (kind, instance) = Singletons[name];
        // The instance has to exist before the reset, otherwise there would be nothing to replace
        // and no old reference to compare with.
        var left = instance();

        GlobalState.ResetAll();

        Assert.Contains(kind, GlobalState.Kinds);
        Assert.NotSame(left, instance());
    }

    [Fact]
    public void TheResetClearsTheQuitFlagsTheRootObjectsAndTheStaticCaches()
    {
        AppObjConst.EngineSingletonGo = new SceneObject(AppObjConst.EngineSingletonGoName);
        _ = TimerMgr.Instance;
        // Shutdown raises the quit flag, after which Instance gives null instead of a new
        // component. If the reset left the flag up, later tests in the same process would get null
        // too.
        EngineRuntime.Shutdown();
        Assert.Null(TimerMgr.Instance);
        QuibTimeMgr.AddTimer(100, 0, static () => { });
        var listener = static () => { };
        QuibEventDispatcher.AddEventListener(7, listener);
        // Confirms that the listener is really registered, so that its absence after the reset
        // means something.
        Assert.True(QuibEventDispatcher.ContainsEvent(7));

        GlobalState.ResetAll();

        Assert.Null(AppObjConst.EngineSingletonGo);
        Assert.False(TimerMgr.IsAppQuit);
        Assert.Equal(0, QuibTimeMgr.Count);
        Assert.False(QuibEventDispatcher.ContainsEvent(7));
    }

    [Fact]
    public void TheResetEmptiesTheLayoutToolsFactoriesInPlaceAndForgetsTheWorldInputHandlers()
    {
        using var templates = new Game.Tests.Scene.LayoutTemplates();
        var grids = GridFactory.Instance;
        var items = SceneItemFactory.Instance;
        var itemParent = items.ParentTransform;
        var handler = new SceneObject("Drag").AddComponent<CameraDrager>();
        (InputHandler.current, InputHandler.updateFrame) = (handler, EngineTime.FrameCount);
        InputHandler.list.Add(handler);
        // The factory must be ready here, or the check for not ready after the reset would pass
        // without any reset.
        Assert.True(grids.IsReady);

        GlobalState.ResetAll();

        // The grid factory stays the same object and is only emptied, so references to it held
        // elsewhere remain valid. The item factory is checked through its parent transform, which
        // must be a new one.
        Assert.Same(grids, GridFactory.Instance);
        Assert.False(grids.IsReady);
        Assert.NotSame(itemParent, items.ParentTransform);
        Assert.Equal((null, -1), (InputHandler.current, InputHandler.updateFrame));
        Assert.Empty(InputHandler.list);
    }

    [Fact]
    public void ManagersGoBeforeTheDispatchersTheirDisposalStillReaches()
    {
        var dispatcher = AppDispatcher.Instance;
        // Reading Instance creates the probe; without it the reset would have nothing to dispose
        // and the recorded dispatcher would stay null.
        _ = OrderProbe.Instance;

        GlobalState.ResetAll();

        // If dispatchers were reset first, the read inside the probe's Dispose would meet a fresh
        // dispatcher and this comparison would fail.
        Assert.Same(dispatcher, OrderProbe.DispatcherSeenOnDispose);
        Assert.NotSame(dispatcher, AppDispatcher.Instance);
    }

    [Fact]
    public void AFailingResetIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        var dispatcher = AppDispatcher.Instance;
        FailingOnce.Instance.Armed = true;

        GlobalState.ResetAll();

        // The exception must not leave ResetAll: it turns into an error line naming the type, and
        // the replaced dispatcher shows that the remaining resets ran.
        Assert.Contains(log.Errors, line => line.StartsWith("[GlobalState]Reset of FailingOnce failed", StringComparison.Ordinal));
        Assert.NotSame(dispatcher, AppDispatcher.Instance);
    }

    private sealed class ProbeGenericDispatcher : BaseGenericDispatcher<ProbeGenericDispatcher>;

    private sealed class OrderProbe : BaseMgr<OrderProbe>
    {
        /// <summary>
        /// Static, so that the value can still be read after the probe instance has been disposed.
        /// </summary>
        public static AppDispatcher? DispatcherSeenOnDispose { get; private set; }

        public override void Dispose()
        {
            DispatcherSeenOnDispose = AppDispatcher.Instance;
            base.Dispose();
        }
    }

    // Fails one reset only: the registration stays for the rest of the run.
    private sealed class FailingOnce : Quenzar.Singleton<FailingOnce>
    {
        public bool Armed { get; set; }

        public override void Dispose()
        {
            // The base runs before the throw, so the instance is already released. The next
            // Instance is a new object with Armed false, and later resets pass.
            base.Dispose();
            if (Armed)
            {
                throw new InvalidOperationException("probe");
            }
        }
    }
}
