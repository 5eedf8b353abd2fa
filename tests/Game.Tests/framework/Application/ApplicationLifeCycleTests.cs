/*
 * Drives a hosted engine through start, focus, pause, quit, restart and key input, and checks
 * which messages and disposals follow. Modules, managers and dispatcher listeners append text to
 * the shared journal, so comparing that list checks order as well as content. Tests that register
 * modules clear the journal before the step they examine. Work that the application puts off shows
 * up only after engine.Host.Step runs further frames. The xUnit runner creates one instance of the
 * class per test, so engine and journal start fresh each time and Dispose ends that engine.
 */
using Engine;
using Quenzar;

namespace Game.Tests.Application;

/// <summary>
/// xUnit runs the classes of one collection one after another, which is needed because these tests
/// change process-wide singletons.
/// </summary>
[Collection("Engine")]
public sealed class ApplicationLifeCycleTests : IDisposable
{
    private readonly AppEngine engine = new();
    private readonly List<string> journal = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void StartKeepsApplicationAndBuildsEngineSingleton()
    {
        var application = engine.StartApplication();

        Assert.True(application.IsAppFocus);
        Assert.Same(application.SceneObject, AppObjConst.ApplicationGo);
        Assert.NotNull(AppObjConst.EngineSingletonGo);
        Assert.Equal(AppObjConst.EngineSingletonGoName, AppObjConst.EngineSingletonGo!.Name);
        Assert.Same(application, App.currApplication);
    }

    [Fact]
    public void FocusLossAndPauseAreRaisedAtOnceWhileFocusGainAndResumeWaitForTheNextDrain()
    {
        var application = engine.StartApplication();
        ListenOnBothDispatchers();
        engine.Host.Step();

        EngineRuntime.SetFocus(false);
        EngineRuntime.SetPaused(true);
        // Both entries are present without a Step, so focus loss (id 2, payload False) and pause
        // (id 3, payload True) went straight through AppDispatcher.
        Assert.Equal(["app 2 False", "app 3 True"], journal);
        Assert.False(application.IsAppFocus);
        Assert.True(application.IsAppPause);
        Assert.True(application.LastFocusFlaseTime > 0);

        journal.Clear();
        EngineRuntime.SetPaused(false);
        EngineRuntime.SetFocus(true);
        // The state flags below have already changed while the messages still wait, so a queued
        // listener sees the new state.
        Assert.Empty(journal);
        Assert.True(application.IsAppFocus);
        Assert.False(application.IsAppPause);

        engine.Host.Step();
        // The drain keeps call order: the resume was set before the focus, so id 2 comes before id
        // 1.
        Assert.Equal(["queued 2 False", "queued 1 True"], journal);
    }

    [Fact]
    public void QuitRaisesTheMessageThenDisposesModulesThenManagersInOrder()
    {
        engine.StartApplication();
        RegisterJournalModules();
        AppDispatcher.Instance.AddListener(AppMsg.App_Quit, p => journal.Add("App_Quit " + (p ?? "none")));
        // Drops whatever the modules wrote while being registered, so that the expected list can
        // start with the quit message.
        journal.Clear();

        EngineRuntime.Shutdown();

        Assert.True(FApplication.IsAppQuit);
        // Modules finish one by one in the order model, ctrl, ui. Managers go in two passes, so
        // B.DisposeBefore has run before A.Dispose begins.
        Assert.Equal(
            [
                "App_Quit none",
                "model.RemoveListener", "model.OnDispose",
                "ctrl.RemoveListener", "ctrl.RemoveServerListener", "ctrl.OnDispose",
                "ui.RemoveListener", "ui.RemoveServerListener", "ui.OnDispose",
                "A.DisposeBefore", "B.DisposeBefore", "A.Dispose", "B.Dispose",
            ],
            journal);
        Assert.Empty(GlobalMgr.Instance.AllMgr);
    }

    [Fact]
    public void QuitResetsTheGlobalStateButKeepsTheQuitFlags()
    {
        engine.StartApplication();
        var modules = ModuleMgr.Instance;
        var dispatcher = CtrlDispatcher.Instance;
        _ = TimerMgr.Instance;

        EngineRuntime.Shutdown();

        // After the quit, ModuleMgr and CtrlDispatcher hand out new instances, while TimerMgr
        // gives null although it was read before the shutdown.
        Assert.NotSame(modules, ModuleMgr.Instance);
        Assert.NotSame(dispatcher, CtrlDispatcher.Instance);
        Assert.True(FApplication.IsAppQuit);
        Assert.Null(TimerMgr.Instance);
    }

    [Fact]
    public void QuitOnlyAsksTheEngine()
    {
        var application = engine.StartApplication();

        App.Quit();

        // The request is only recorded here: the quit flag and the scene object stay as they were
        // until the engine itself shuts down.
        Assert.True(AppEnvironment.IsQuitRequested);
        Assert.False(FApplication.IsAppQuit);
        Assert.NotNull(application.SceneObject);
    }

    [Fact]
    public void RestartKeepsTheFourRootsDisposesAtTheEndOfTheFrameAndStartsAgainAFrameLater()
    {
        var application = engine.StartApplication();
        var killed = 0;
        TweenEngineHook.KillAll = () => killed++;
        TweenEngineHook.RootName = "[Tweens]";
        var launcher = new SceneObject(AppObjConst.LauncherGoName);
        var tweens = new SceneObject("[Tweens]");
        var appChild = new SceneObject("Kid");
        // The child survives the restart because its root, the application object, is kept.
        appChild.Transform.SetParent(application.Transform);
        var channel = new SceneObject(AppObjConst.Channel);
        var inactive = new SceneObject("Sleeping");
        // An inactive root checks that the restart also finds objects that are switched off.
        inactive.SetActive(false);
        var other = new SceneObject("Other");
        // Carries the launcher's name but sits under Other, so it is destroyed with its parent:
        // the name protects a root object only.
        var falseLauncher = new SceneObject(AppObjConst.LauncherGoName);
        falseLauncher.Transform.SetParent(other.Transform);
        var oldSingleton = AppObjConst.EngineSingletonGo!;
        RegisterJournalModules();
        journal.Clear();

        App.Restart();

        Assert.True(application.IsRestart);
        Assert.Equal(1, application.RestartCount);
        Assert.Equal(1, killed);
        // Restart has so far only set its flag and counter and killed the tweens; no module or
        // manager has been disposed yet.
        Assert.Empty(journal);

        engine.Host.Step();
        // The variable still holds a reference, so this is true only because SceneObject's
        // equality operator reports a destroyed object as null. Assert.Null would test the bare
        // reference instead.
        Assert.True(channel == null);
        Assert.True(inactive == null);
        Assert.True(other == null);
        Assert.True(falseLauncher == null);
        Assert.True(oldSingleton == null);
        Assert.True(launcher != null);
        Assert.True(tweens != null);
        Assert.True(appChild != null);
        Assert.Contains("A.Dispose", journal);
        Assert.Equal("model.RemoveListener", journal[0]);
        // The frame that tears down does not start again; the count reaches 2 in the next frame,
        // together with a new singleton object.
        Assert.Equal(1, application.EnableCount);

        engine.Host.Step();
        Assert.Equal(2, application.EnableCount);
        Assert.True(AppObjConst.EngineSingletonGo != null);
        Assert.NotSame(oldSingleton, AppObjConst.EngineSingletonGo);

        App.Restart();
        Assert.Equal(2, application.RestartCount);
    }

    [Theory]
    [InlineData(Key.Home, AppMsg.KeyCode_Home, "[Application]OnClickAppHome")]
    [InlineData(Key.Escape, AppMsg.KeyCode_Escape, "[Application]OnClickAppEscape")]
    public void HomeAndBackKeysRaiseTheirMessageOncePerPress(Key key, uint msgId, string logLine)
    {
        engine.StartApplication();
        var raised = 0;
        AppDispatcher.Instance.AddListener(msgId, _ => raised++);
        using var log = new LogCapture();

        engine.Host.Input.PressKey(key);
        // Three frames follow one press, so a handler that fired on each of them would count 3.
        engine.Host.Step(3);

        Assert.Equal(1, raised);
        Assert.Contains(logLine, log.Infos);
    }

    private void ListenOnBothDispatchers()
    {
        foreach (var msgId in new[] { AppMsg.App_Focus_False, AppMsg.App_Pause_True })
        {
            AppDispatcher.Instance.AddListener(msgId, p => journal.Add($"app {msgId} {p}"));
        }

        // These two are heard on the main-thread dispatcher, and the prefix in the journal tells
        // which dispatcher delivered a message.
        foreach (var msgId in new[] { MainThreadMsg.App_Focus_True, MainThreadMsg.App_Pause_False })
        {
            MainThreadDispatcher.Instance!.AddListener(msgId, p => journal.Add($"queued {msgId} {p}"));
        }
    }

    private void RegisterJournalModules()
    {
        ModuleMgr.Instance.AddModel("M", new JournalModel(journal));
        ModuleMgr.Instance.AddCtrl("C", new JournalCtrl(journal));
        ModuleMgr.Instance.AddUICtrl("U", new JournalUICtrl(journal));
        // A is added before B, and the quit test expects that order within both passes.
        GlobalMgr.Instance.AddMgr(new JournalMgr("A", journal));
        GlobalMgr.Instance.AddMgr(new JournalMgr("B", journal));
    }
}
