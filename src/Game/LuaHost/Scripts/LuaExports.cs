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
        lua.Register(typeof(Stat));
        lua.Register(typeof(LuaHelper));
        lua.Register(typeof(AppConst));
        RegisterNested(lua, typeof(AppConst.AppSlicingScheme), nameof(AppConst));
        lua.Register(typeof(LogType));
        lua.Register(typeof(ManagerName));
        lua.Register(typeof(LuaManager));
        lua.Register(typeof(GameManager));
        lua.Register(typeof(SoundManager));
        lua.Register(typeof(ResourceManagerAsyn), "LuaHost.ResourceManagerAsyn");
        lua.Register(typeof(LuaBaseBehaviour));
        lua.Register(typeof(LuaRenderBehaviour));
        lua.Register(typeof(LuaComponent));
        lua.Register(typeof(LuaBehaviour));
        lua.Register(typeof(LBBFactory));
        lua.Register(typeof(LRBFactory));
        lua.Register(typeof(AssetBundleInfo));
        lua.Register(typeof(NotiData));
        RegisterServices(lua);

        lua.Register(typeof(PathHelper));
        lua.Register(typeof(IOHelper));
        lua.Register(typeof(Delay));
        lua.Register(typeof(ZipHelper));
        lua.Register(typeof(EncryptionUtils));
        lua.Register(typeof(StringCache));

        lua.Register(typeof(EngineObject));
        lua.Register(typeof(SceneObject));
        lua.Register(typeof(Transform));
        lua.Register(typeof(Component));
        lua.Register(typeof(Camera));
        lua.Register(typeof(EngineTime));
        lua.Register(typeof(ScreenInfo));
        lua.Register(typeof(Texture));
        lua.Register(typeof(RenderTexture));
        lua.Register(typeof(Material));
        lua.Register(typeof(MeshDrawer));
        lua.Register(typeof(Animator));
        lua.Register(typeof(SceneLoader));

        RegisterApplication(lua);
        ToolkitExports.Register(lua);
        WidgetExports.Register(lua);
        RegisterSceneComponents(lua);
        RegisterSdkServices(lua);
        RegisterStoreBackendAndSocial(lua);
        RendererExports.Register(lua);
    }

    // The native SDK bridge, the ad flow and the platform services (docs/script-api.md, "SDK services").
    private static void RegisterSdkServices(LuaState lua)
    {
        lua.Register(typeof(SdkManager));
        lua.Register(typeof(SDKReceiver));
        lua.Register(typeof(AdvertisementManager));
        lua.Register(typeof(PlatformWrapper));
        lua.Register(typeof(PlatformAdIdGetter));
        lua.Register(typeof(AppLifeHandler));
        lua.Register(typeof(QuitWatcher));
        lua.Register(typeof(FirebaseUtil));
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
        lua.Register(typeof(PlayFabService.PlayFabResponseHandler));
        RegisterNested(lua, typeof(PlayFabService.PlayFabResponseHandler.RequestType), nameof(PlayFabService.PlayFabResponseHandler));
        lua.Register(typeof(IAPService.IAPService));
        lua.Register(typeof(IAPService.IAPProduct));
        RegisterNested(lua, typeof(Platform.Store.InitializationFailureReason), nameof(IAPService.IAPService));
        RegisterNested(lua, typeof(Platform.Store.PurchaseFailureReason), nameof(IAPService.IAPService));
        lua.Register(typeof(GameSocial.GetSocialWrapper));
        RegisterNested(lua, typeof(GameSocial.GetSocialWrapper.OPRlt), nameof(GameSocial.GetSocialWrapper));
    }

    // The host services the scripts drive: log, timers, socket, worker thread, downloader, pools.
    private static void RegisterServices(LuaState lua)
    {
        lua.Register(typeof(LogMgr));
        lua.Register(typeof(TimerManager));
        lua.Register(typeof(TimerInfo));
        lua.Register(typeof(NetworkManager));
        lua.Register(typeof(ByteBuffer));
        lua.Register(typeof(Protocal));
        lua.Register(typeof(ThreadManager));
        lua.Register(typeof(ThreadEvent));
        lua.Register(typeof(DownloadManager));
        lua.Register(typeof(RendererDepthMgr));
    }

    // The application's messages, its loading state and the player's record, for the sample screens.
    private static void RegisterApplication(LuaState lua)
    {
        lua.Register(typeof(AppMsg));
        lua.Register(typeof(CtrlMsg));
        lua.Register(typeof(App));
        lua.Register(typeof(AppEvents));
        lua.Register(typeof(ScriptListener));
        lua.Register(typeof(LoadingState));
        lua.Register(typeof(PrefsUtil));
        lua.Register(typeof(PlayerFacts));
        lua.Register(typeof(PreferencesMgr));
        lua.Register(typeof(ChannelMgr));
        lua.Register(typeof(GpCardCtrl));

        // A restart empties the dispatchers; the new Lua state's screens need the loading state followed again.
        LoadingState.Track();
    }

    // A class table refuses new fields, so a nested type is registered alone and then set on it raw.
    internal static void RegisterNested(LuaState lua, Type nested, string owner)
    {
        var temporary = "__nested_" + nested.Name;
        lua.Register(nested, temporary);
        lua.DoString($"rawset({owner}, '{nested.Name}', {temporary}) {temporary} = nil", "exports");
    }
}
