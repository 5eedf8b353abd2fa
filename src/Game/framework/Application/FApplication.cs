using System.Collections;
using Engine;
using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// The application component on "[Application]": turns the engine's focus, pause and quit callbacks and the
/// Home and back keys into framework messages, builds "[EngineSingleton]", closes the framework on quit and
/// restarts it in place. The application layer derives from it and overrides <see cref="Init"/> and <see cref="Enable"/>.
/// </summary>
public class FApplication : Component
{
    static FApplication() => GlobalState.Register(typeof(FApplication), GlobalStateStage.QuitFlags, static () => IsAppQuit = false);

    public static bool IsAppQuit { get; private set; }

    public bool IsRestart { get; private set; }

    public int RestartCount { get; private set; }

    public bool IsAppFocus { get; private set; }

    public bool IsAppPause { get; private set; }

    /// <summary>Server time in seconds when focus was last lost.</summary>
    public long LastFocusFlaseTime { get; private set; }

    public virtual void Init()
    {
        LogUtil.Log("[Application]Init");
        IsAppFocus = true;
        EngineObjectUtil.SetDontDestroyOnLoad(SceneObject);
    }

    public virtual void Enable()
    {
        LogUtil.Log("[Application]Enable");
        AppObjConst.ApplicationGo = SceneObject;
        var engineSingleton = new SceneObject(AppObjConst.EngineSingletonGoName);
        AppObjConst.EngineSingletonGo = engineSingleton;
        EngineObjectUtil.SetDontDestroyOnLoad(engineSingleton);
    }

    public virtual void Restart()
    {
        LogUtil.Log("[Application]Restart");
        IsRestart = true;
        RestartCount++;
        StartTask(RestartRoutine());
    }

    /// <summary>Only asks the engine to quit; the quit callback closes the framework.</summary>
    public virtual void Quit() => AppEnvironment.Quit();

    protected virtual void OnClickKeyCodeHome()
    {
        AppDispatcher.Instance.Dispatch(AppMsg.KeyCode_Home, null);
        LogUtil.Log("[Application]OnClickAppHome");
    }

    protected virtual void OnClickKeyCodeEscape()
    {
        AppDispatcher.Instance.Dispatch(AppMsg.KeyCode_Escape, null);
        LogUtil.Log("[Application]OnClickAppEscape");
    }

    // The desktop handles Home and Escape (the back key) as an Android player does.
    protected override void OnUpdate()
    {
        if (EngineInput.GetKeyDown(Key.Home))
        {
            OnClickKeyCodeHome();
        }

        if (EngineInput.GetKeyDown(Key.Escape))
        {
            OnClickKeyCodeEscape();
        }
    }

    protected override void OnFocusChanged(bool focused)
    {
        LogUtil.Log("[Application]OnApplicationFocus: " + (focused ? "True" : "False"));
        IsAppFocus = focused;
        if (focused)
        {
            MainThreadDispatcher.Instance?.Dispatch(MainThreadMsg.App_Focus_True, true);
        }
        else
        {
            LastFocusFlaseTime = DateTimeMgr.Instance.GetServerCurrTimestamp();
            AppDispatcher.Instance.Dispatch(AppMsg.App_Focus_False, false);
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        LogUtil.Log("[Application]OnApplicationPause: " + (paused ? "True" : "False"));
        IsAppPause = paused;
        if (paused)
        {
            // Synchronous, so that listeners act before the process is suspended.
            AppDispatcher.Instance.Dispatch(AppMsg.App_Pause_True, true);
        }
        else
        {
            MainThreadDispatcher.Instance?.Dispatch(MainThreadMsg.App_Pause_False, false);
        }
    }

    protected override void OnQuitting()
    {
        LogUtil.Log("[Application]OnApplicationQuit");
        IsAppQuit = true;
        AppDispatcher.Instance.Dispatch(AppMsg.App_Quit, null);
        CloseFramework();
        GlobalState.ResetAll(quitting: true);
    }

    private static void CloseFramework()
    {
        ModuleMgr.Instance.DisposeAllModule();
        GlobalMgr.Instance.DisposeAllMgr();
        GlobalMgr.Instance.Dispose();
    }

    private IEnumerator RestartRoutine()
    {
        TweenEngineHook.KillAll?.Invoke();
        RestartRoots.DestroyOthers();
        yield return YieldConst.WaitForEndOfFrame;
        CloseFramework();
        SceneObject.Destroy(AppObjConst.EngineSingletonGo);
        yield return YieldConst.WaitForEndOfFrame;
        Enable();
    }
}
