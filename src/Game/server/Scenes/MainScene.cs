using Quenzar;
using QuenzarPlugin;

namespace ProjectApp;

/// <summary>
/// The application's only logical scene (index 0). Entering it moves the loading bar through its stages, each
/// started by the message of the step before: assets, permanent assets, login, preferences, configuration
/// tables, preload, and then the game's start. It also starts the crash reporter, hides the splash page and
/// sends the loading statistics.
/// </summary>
public sealed class MainScene : BaseScene
{
    /// <summary>The loading stages: the value is the bar's percentage, the name the text shown with it.</summary>
    public enum ProgressState
    {
        VersionUpdate = 0,
        AssetsInit = 20,
        PermanentAssetsInit = 25,
        ConnectLogin = 30,
        PreferencesInit = 60,
        ConfigInit = 70,
        PreloadStart = 80,
        ShowScene = 100,
    }

    public const string LoadingTimeEvent = "loading_time";
    public const string NewUserLoadingTimeEvent = "new_user_loading_time";
    public const string InitLoadingPageEvent = "init_loading_page";
    public const string NewUserInitLoadingPageEvent = "new_user_init_loading_page";
    public const string InitMainPageEvent = "init_main_page";
    public const string NewUserInitMainPageEvent = "new_user_init_main_page";

    /// <summary>A loading time above this is not reported.</summary>
    public const double LoadingTimeMaxMilliseconds = 120000d;

    private const float HideSplashPageDelay = 0.5f;
    private const float ShowSceneDelay = 0.5f;

    // Nothing adds to it: the preload has nothing to load and completes inside its call.
    private readonly Dictionary<string, UAssetType> preLoadAssetDict = new(StringComparer.Ordinal);

    // Bound once, so that a timer added again moves its due time instead of adding a second run.
    private readonly Action hideSplashPageAction = HideSplashPage;
    private readonly Action showSceneAction;

    // Per scene object: the scene registered again after a restart gets a fresh loader, never the disposed one.
    private AssetLoader? loader;

    public MainScene() => showSceneAction = ShowScene;

    /// <summary>The stage the bar shows last; it only moves forward during one entry.</summary>
    public ProgressState State { get; private set; }

    public override int SceneIdx => 0;

    public override int PreLoadId => 0;

    private static ChannelMgr Statistics => ChannelMgr.Instance;

    // Read from the running application; a test without one counts as a later run.
    private static bool IsNewInstall => (App.currApplication as ProjectApplication)?.isNewInstall == true;

    public override AssetLoader GetLoader() => loader ??= new AssetLoader();

    public override void Dispose()
    {
        loader?.Dispose();
        loader = null;
    }

    protected override void OnEnter()
    {
        SetListeners(true);
        ShowProgress(ProgressState.VersionUpdate, false);
    }

    protected override void OnLeave()
    {
        SetListeners(false);
        TimerUtil.GlobalSimpleTimer?.RemoveTimer(hideSplashPageAction);
        TimerUtil.GlobalSimpleTimer?.RemoveTimer(showSceneAction);
        LoadPipelineMgr.Instance.UnloadPreLoad(PreLoadId);
    }

    protected override void OnSwitchSceneComplete(object? param)
    {
        TimerUtil.GlobalSimpleTimer?.AddTimer(HideSplashPageDelay, hideSplashPageAction);
        StartUpAppProcess();
        Statistics.StartStatisticTimeEvent(LoadingTimeEvent);
        if (IsNewInstall)
        {
            Statistics.SendStatisticEvent(NewUserInitLoadingPageEvent);
            Statistics.StartStatisticTimeEvent(NewUserLoadingTimeEvent);
        }

        Statistics.SendStatisticEvent(InitLoadingPageEvent);
    }

    private static void HideSplashPage() => Channel.Current?.hideSplashPage();

    // The crash reporter learns who runs what before it starts; unknown device facts stay empty.
    private static void StartCrashReporter()
    {
        var channel = Channel.Current;
        var channelName = channel is null ? null : channel.debug ? "debug_" + channel.lang : channel.lang;
        CrashReporterSDK.SetInfo(channelName, channel?.ver, channel?.aid);
        CrashReporterSDK.Init(AppProjectInfo.CrashReporterAndroidAppId, null);
    }

    private void SetListeners(bool add)
    {
        var app = AppDispatcher.Instance;
        var ctrl = CtrlDispatcher.Instance;
        Action<uint, AppDispatcher.OnEvent> appOp = add ? app.AddListener : app.RemoveListener;
        Action<uint, CtrlDispatcher.OnEvent> ctrlOp = add ? ctrl.AddListener : ctrl.RemoveListener;
        appOp(AppMsg.System_AssetsInitComplete, OnAssetsInitComplete);
        appOp(AppMsg.System_PermanentAssetsInitComplete, OnPermanentAssetsInitComplete);
        ctrlOp(CtrlMsg.Login_Succeed, OnLoginSucceed);
        ctrlOp(CtrlMsg.Preferences_Inited, OnPreferencesInited);
        appOp(AppMsg.System_ConfigInitComplete, OnConfigInitComplete);
        appOp(AppMsg.UI_LoadingUIProgressComplete, OnLoadingComplete);
        appOp(AppMsg.System_ConfigInitError, OnConfigInitError);
    }

    // Each stage is logged too, so a run without a loading screen still shows how far it got.
    private void ShowProgress(ProgressState state, bool isDelay)
    {
        State = state;
        LogUtil.LogFormat("[MainScene]Loading {0} {1}", state, (int)state);
        App.SetLoadingUI(state.ToString(), (int)state, isDelay);
    }

    // Development mode is on in every build, so the framework's version update is skipped and the assets follow at once.
    private void StartUpAppProcess()
    {
        LogUtil.Log("[MainScene]Start Up App Process");
        StartCrashReporter();
        if (AppConst.IsDevelopMode)
        {
            InitAssets();
        }
        else
        {
            VersionUpdateMgr.Instance?.StartUpProcess(InitAssets);
        }
    }

    // Nothing else starts the asset initialisation: the scene asks for both steps, once each, in this order.
    private void InitAssets()
    {
        LogUtil.Log("[MainScene]Init Assets");
        ShowProgress(ProgressState.AssetsInit, true);
        ResMgr.Instance.InitAssets();
        ResMgr.Instance.InitPermanentAssets();
    }

    private void OnAssetsInitComplete(object? param) => ShowProgress(ProgressState.PermanentAssetsInit, true);

    private void OnPermanentAssetsInitComplete(object? param)
    {
        ShowProgress(ProgressState.ConnectLogin, true);
        LoginCtrl.Instance?.ConnectLogin();
    }

    // Raised after the first login only; a relogin keeps the working copy of the preferences.
    private void OnLoginSucceed(object? param)
    {
        ShowProgress(ProgressState.PreferencesInit, true);
        PreferencesMgr.Instance.InitPreferences();
        Statistics.EndStatisticTimeEvent(LoadingTimeEvent, LoadingTimeMaxMilliseconds, true);
        if (IsNewInstall)
        {
            Statistics.EndStatisticTimeEvent(NewUserLoadingTimeEvent, LoadingTimeMaxMilliseconds, true);
        }
    }

    private void OnPreferencesInited(object? param)
    {
        ShowProgress(ProgressState.ConfigInit, true);
        ConfigMgr.Instance.ParseAllConfig();
    }

    private void OnConfigInitComplete(object? param)
    {
        ShowProgress(ProgressState.PreloadStart, false);
        LoadPipelineMgr.Instance.PreLoad(PreLoadId, GetLoader(), preLoadAssetDict, null, OnPreLoadComplete);
    }

    // The bar stays at the configuration stage; the line says why the game does not start.
    private void OnConfigInitError(object? param) =>
        LogUtil.LogError("[MainScene]The configuration tables could not be parsed; the loading stops at " + State);

    private void OnPreLoadComplete()
    {
        ShowProgress(ProgressState.ShowScene, true);
        App.SetLoadingUIProgressComplete(true);
    }

    private void OnLoadingComplete(object? param) => TimerUtil.GlobalSimpleTimer?.AddTimer(ShowSceneDelay, showSceneAction);

    private void ShowScene()
    {
        LogUtil.Log("[MainScene]ShowScene");
        InfoCtrl.Instance?.SendFirebaseTokenToServer();
        RaiseGameStart(CtrlMsg.Game_StartBefore, nameof(CtrlMsg.Game_StartBefore));
        AppGlobal.IsGameStart = true;
        RaiseGameStart(CtrlMsg.Game_Start, nameof(CtrlMsg.Game_Start));
        App.HideLoadingUI(false);
        Statistics.SendStatisticEvent(InitMainPageEvent);
        if (IsNewInstall)
        {
            Statistics.SendStatisticEvent(NewUserInitMainPageEvent);
        }
    }

    private static void RaiseGameStart(uint msgId, string name)
    {
        LogUtil.LogFormat("[MainScene]CtrlMsg {0} {1}", msgId, name);
        CtrlDispatcher.Instance.Dispatch(msgId, null);
    }
}
