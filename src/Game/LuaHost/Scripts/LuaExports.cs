using Engine;
using Lua;
using ProjectApp;
using Quenzar;

namespace LuaHost;

/// <summary>
/// The classes the scripts see (listed in docs/script-api.md). The host's asset loader goes under
/// "LuaHost.ResourceManagerAsyn", since the scripts own the global "ResourceManagerAsyn".
/// </summary>
public static class LuaExports
{
    public static void Register(LuaState lua)
    {
        lua.Register(typeof(Util));
        lua.Register<Stat>();
        lua.Register(typeof(LuaHelper));
        lua.Register(typeof(AppConst));
        RegisterNested(lua, typeof(AppConst.AppSlicingScheme), nameof(AppConst));
        lua.Register<LogType>();
        lua.Register(typeof(ManagerName));
        lua.Register<LuaManager>();
        lua.Register<GameManager>();
        lua.Register<SoundManager>();
        lua.Register<ResourceManagerAsyn>("LuaHost.ResourceManagerAsyn");
        lua.Register<LuaBaseBehaviour>();
        lua.Register<LuaRenderBehaviour>();
        lua.Register<LuaComponent>();
        lua.Register<LuaBehaviour>();
        lua.Register(typeof(LBBFactory));
        lua.Register(typeof(LRBFactory));
        lua.Register<AssetBundleInfo>();
        lua.Register<NotiData>();
        RegisterServices(lua);

        lua.Register(typeof(PathHelper));
        lua.Register<IOHelper>();
        lua.Register<Delay>();
        lua.Register<ZipHelper>();
        lua.Register<EncryptionUtils>();
        lua.Register<StringCache>();

        lua.Register<EngineObject>();
        lua.Register<SceneObject>();
        lua.Register<Transform>();
        lua.Register<Component>();
        lua.Register<Camera>();
        lua.Register(typeof(EngineTime));
        lua.Register(typeof(ScreenInfo));
        lua.Register<Texture>();
        lua.Register<RenderTexture>();
        lua.Register<Material>();
        lua.Register<MeshDrawer>();
        lua.Register<Animator>();
        lua.Register(typeof(SceneLoader));

        RegisterApplication(lua);
        ToolkitExports.Register(lua);
        WidgetExports.Register(lua);
        RegisterSceneComponents(lua);
        RegisterSdkServices(lua);
        RegisterStoreBackendAndSocial(lua);
        RendererExports.Register(lua);
        GameScriptExports.RegisterAll(lua);
    }

    // The native SDK bridge, the ad flow and the platform services (docs/script-api.md, "SDK services").
    private static void RegisterSdkServices(LuaState lua)
    {
        lua.Register(typeof(SdkManager));
        lua.Register<SDKReceiver>();
        lua.Register<AdvertisementManager>();
        lua.Register(typeof(PlatformWrapper));
        lua.Register<PlatformAdIdGetter>();
        lua.Register<AppLifeHandler>();
        lua.Register<QuitWatcher>();
        lua.Register<FirebaseUtil>();
    }

    // The scene components the scripts start, stop and configure (docs/script-api.md, "Scene components").
    private static void RegisterSceneComponents(LuaState lua)
    {
        foreach (var type in new[]
        {
            typeof(StoryController), typeof(StoryTexOffset), typeof(StoryTexRecord), typeof(SegmentInfo),
            typeof(MultiSegmentRenderer), typeof(QuibBillboard), typeof(AnimationBase), typeof(AnimationRotate),
            typeof(AnimationCurveContainer), typeof(AnimationCurveEvaluater), typeof(AnimationEventDelegater),
            typeof(AnimationEventListener), typeof(CsDoor), typeof(AnimationUV), typeof(AnimationUITextureUV),
            typeof(AnimationSpProgress),
        })
        {
            lua.Register(type);
        }

        RegisterNested(lua, typeof(AnimationRotate.Style), nameof(AnimationRotate));
    }

    // The backend service, the store and the social network with game services (docs/script-api.md).
    private static void RegisterStoreBackendAndSocial(LuaState lua)
    {
        lua.Register(typeof(PlayFabService.PlayFabAPI));
        lua.Register(typeof(PlayFabService.PlayFabService));
        lua.Register<PlayFabService.PlayFabResponseHandler>();
        RegisterNested(lua, typeof(PlayFabService.PlayFabResponseHandler.RequestType), nameof(PlayFabService.PlayFabResponseHandler));
        lua.Register(typeof(IAPService.IAPService));
        lua.Register<IAPService.IAPProduct>();
        RegisterNested(lua, typeof(Platform.Store.InitializationFailureReason), nameof(IAPService.IAPService));
        RegisterNested(lua, typeof(Platform.Store.PurchaseFailureReason), nameof(IAPService.IAPService));
        lua.Register(typeof(GameSocial.GetSocialWrapper));
        RegisterNested(lua, typeof(GameSocial.GetSocialWrapper.OPRlt), nameof(GameSocial.GetSocialWrapper));
    }

    // The host services the scripts drive: log, timers, socket, worker thread, downloader, pools.
    private static void RegisterServices(LuaState lua)
    {
        lua.Register<LogMgr>();
        lua.Register<TimerManager>();
        lua.Register<TimerInfo>();
        lua.Register<NetworkManager>();
        lua.Register<ByteBuffer>();
        lua.Register(typeof(Protocal));
        lua.Register<ThreadManager>();
        lua.Register<ThreadEvent>();
        lua.Register<DownloadManager>();
        lua.Register<RendererDepthMgr>();
    }

    // The application's messages, its loading state and the player's record, for the sample screens.
    private static void RegisterApplication(LuaState lua)
    {
        lua.Register(typeof(AppMsg));
        lua.Register(typeof(CtrlMsg));
        lua.Register(typeof(ModelMsg));
        lua.Register(typeof(App));
        lua.Register(typeof(AppEvents));
        lua.Register<ScriptListener>();
        lua.Register(typeof(LoadingState));
        lua.Register(typeof(PrefsUtil));
        lua.Register(typeof(PlayerFacts));
        lua.Register<PreferencesMgr>();

        // The record the scripts change in place before a collection save (its dictionaries bind on their own).
        lua.Register<Preferences>();
        lua.Register<TaskReward>();
        lua.Register<ChannelMgr>();
        lua.Register<GpCardCtrl>();

        // A restart empties the dispatchers; the new Lua state's screens need the loading state followed again.
        LoadingState.Track();
    }

    // A nested type goes into its owner's class table ("AppConst.AppSlicingScheme").
    internal static void RegisterNested(LuaState lua, Type nested, string owner) => lua.Register(nested, owner + "." + nested.Name);
}
