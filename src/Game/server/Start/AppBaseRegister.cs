using Quenzar;

namespace ProjectApp;

/// <summary>
/// The managers in the order of their Init, StartUp, DisposeBefore and Dispose, then the registries. Each
/// manager is made by its first <c>Instance</c>, which is its registration.
/// </summary>
public static class AppBaseRegister
{
    public static void Register()
    {
        RegisterManager();
        AutoRegister();
    }

    // The 21 managers in their fixed order.
    private static void RegisterManager()
    {
        var global = GlobalMgr.Instance;
        global.AddMgr(AssetBundleMgr.Instance);
        global.AddMgr(ConfigMgr.Instance);
        global.AddMgr(DateTimeMgr.Instance);
        global.AddMgr(DispatcherMgr.Instance);
        global.AddMgr(GameMgr.Instance);
        global.AddMgr(GraphicsMgr.Instance);
        global.AddMgr(LoadPipelineMgr.Instance);
        global.AddMgr(LogMgr.Instance);
        global.AddMgr(ModuleMgr.Instance);
        global.AddMgr(SceneMgr.Instance);
        global.AddMgr(VersionMgr.Instance);
        global.AddMgr(WSNetMgr.Instance);
        AddComponentMgr(global, AudioMgr.Instance);
        AddComponentMgr(global, CoroutineMgr.Instance);
        AddComponentMgr(global, HttpMgr.Instance);
        AddComponentMgr(global, SceneSwitchMgr.Instance);
        AddComponentMgr(global, TickUpdateMgr.Instance);
        AddComponentMgr(global, TimerMgr.Instance);
        AddComponentMgr(global, VersionUpdateMgr.Instance);
        global.AddMgr(ChannelMgr.Instance);
        global.AddMgr(PreferencesMgr.Instance);
    }

    private static void AutoRegister()
    {
        SceneMgrRegister.AutoRegisterScene();
        ConfigMgrRegister.AutoRegisterConfig();
        WSNetMgrRegister.AutoRegisterProtoType(WSNetMgr.Instance.Registry);
        ModuleMgrRegister.AutoRegisterModel();
        ModuleMgrRegister.AutoRegisterCtrl();
        ModuleMgrRegister.AutoRegisterUICtrl();
        UIMgrRegister.AutoRegisterBinder();
        UIMgrRegister.AutoRegisterCommonPackage();
    }

    // A component manager is none only while the application quits, when nothing starts.
    private static void AddComponentMgr(GlobalMgr global, IMgr? mgr)
    {
        if (mgr is not null)
        {
            global.AddMgr(mgr);
        }
    }
}
