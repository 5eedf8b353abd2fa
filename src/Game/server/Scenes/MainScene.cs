using Quenzar;

namespace ProjectApp;

/// <summary>
/// The application's only logical scene (index 0). Entering it moves the loading bar through its stages;
/// its assets stage starts the asset initialisation, whose two messages move the bar on to the login.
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

    // Per scene object: the scene registered again after a restart gets a fresh loader, never the disposed one.
    private AssetLoader? loader;

    public override int SceneIdx => 0;

    public override int PreLoadId => 0;

    public override AssetLoader GetLoader() => loader ??= new AssetLoader();

    public override void Dispose()
    {
        loader?.Dispose();
        loader = null;
    }

    protected override void OnEnter()
    {
        var app = AppDispatcher.Instance;
        app.AddListener(AppMsg.System_AssetsInitComplete, OnAssetsInitComplete);
        app.AddListener(AppMsg.System_PermanentAssetsInitComplete, OnPermanentAssetsInitComplete);
        ShowProgress(ProgressState.VersionUpdate, false);
    }

    protected override void OnLeave()
    {
        var app = AppDispatcher.Instance;
        app.RemoveListener(AppMsg.System_AssetsInitComplete, OnAssetsInitComplete);
        app.RemoveListener(AppMsg.System_PermanentAssetsInitComplete, OnPermanentAssetsInitComplete);
        LoadPipelineMgr.Instance.UnloadPreLoad(PreLoadId);
    }

    protected override void OnSwitchSceneComplete(object? param) => StartUpAppProcess();

    private static void ShowProgress(ProgressState state, bool isDelay) => App.SetLoadingUI(state.ToString(), (int)state, isDelay);

    // Development mode is on in every build, so the framework's version update never runs before the assets.
    private void StartUpAppProcess()
    {
        LogUtil.Log("[MainScene]Start Up App Process");
        InitAssets();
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
}
