using Engine;
using Quenzar;
using QuenzarPlugin;

namespace ProjectApp;

/// <summary>
/// The part of the application object's start that runs until the application object exists: the
/// channel's constants, the settings, the managers built so far, and their disposal at quit. The application
/// object replaces all of it (its Enable registers all 21 managers; its close step disposes them).
/// </summary>
internal static class InterimApplicationStart
{
    public static void Run()
    {
        Channel.SetAppConst();
        AppConst.Init();
        RegisterManagers();
        GlobalMgr.Instance.StartUp();
        AppConst.AfterInit();
        var launcher = EngineLauncher.Instance ?? throw new InvalidOperationException("The application starts from the launcher.");
        launcher.SceneObject.AddComponent<ManagerQuitHook>();
    }

    // Registration order of the full list; the managers not built yet keep their place when they arrive.
    private static void RegisterManagers()
    {
        var global = GlobalMgr.Instance;
        global.AddMgr(DateTimeMgr.Instance);
        global.AddMgr(DispatcherMgr.Instance);
        global.AddMgr(GameMgr.Instance);
        global.AddMgr(LogMgr.Instance);
        global.AddMgr(ModuleMgr.Instance);
        global.AddMgr(SceneMgr.Instance);
        AddComponentManager(global, CoroutineMgr.Instance);
        AddComponentManager(global, SceneSwitchMgr.Instance);
        AddComponentManager(global, TickUpdateMgr.Instance);
        AddComponentManager(global, TimerMgr.Instance);
    }

    private static void AddComponentManager(GlobalMgr global, IMgr? manager)
    {
        if (manager is not null)
        {
            global.AddMgr(manager);
        }
    }
}

/// <summary>Disposes the managers at quit, before the component singletons take their own objects down.</summary>
[ExecutionOrder(int.MinValue)]
internal sealed class ManagerQuitHook : Component
{
    protected override void OnQuitting()
    {
        GlobalMgr.Instance.DisposeAllMgr();
        GlobalMgr.Instance.Dispose();
    }
}
