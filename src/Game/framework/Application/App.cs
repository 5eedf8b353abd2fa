namespace Quenzar;

/// <summary>
/// The current application object and the screen requests. Each request is one <see cref="AppDispatcher"/>
/// message; the loading screen, wait screen, tips and dialog listen elsewhere.
/// </summary>
public static class App
{
    private const float HideLoadingUIDelay = 0.5f;
    private const int ProgressComplete = 100;

    // One instance, so that a second delayed hide moves the timer's due time instead of adding a second hide.
    private static readonly Action HideLoadingUIAction = RaiseHideLoadingUI;

    public static UserInfo? UserInfo { get; set; }

    public static FApplication? currApplication { get; private set; }

    static App() => GlobalState.Register(typeof(App), GlobalStateStage.QuitFlags, static () => (UserInfo, currApplication) = (null, null));

    /// <summary>Makes the application current (the one <see cref="GameMgr"/> restarts and quits), then runs Init and Enable.</summary>
    public static void InitApplication(FApplication application)
    {
        currApplication = application;
        application.Init();
        application.Enable();
    }

    public static void Restart() => currApplication?.Restart();

    public static void Quit() => currApplication?.Quit();

    public static void DisplayLoadingUI() => Raise(AppMsg.UI_DisplayLoadingUI);

    /// <summary>With <paramref name="isDelay"/> the hide comes 0.5 s later, counted from the last delayed call.</summary>
    public static void HideLoadingUI(bool isDelay)
    {
        if (isDelay)
        {
            TimerUtil.GlobalSimpleTimer?.AddTimer(HideLoadingUIDelay, HideLoadingUIAction);
        }
        else
        {
            RaiseHideLoadingUI();
        }
    }

    public static void SetLoadingUIInfo(string info) => Raise(AppMsg.UI_SetLoadingUIInfo, info);

    // A "delayed" progress goes through a zero-interval timer, which runs inside the call: it is raised at once either way.
    public static void SetLoadingUIProgress(int progress, bool isDelay) => Raise(AppMsg.UI_SetLoadingUIProgress, progress);

    public static void SetLoadingUIProgressComplete(bool isDelay) => Raise(AppMsg.UI_LoadingUIProgressComplete, ProgressComplete);

    public static void SetLoadingUI(string info, int progress, bool isDelay)
    {
        SetLoadingUIInfo(info);
        SetLoadingUIProgress(progress, isDelay);
    }

    public static void DisplayWaitTimeUI(float funcTime, Action func) =>
        Raise(AppMsg.UI_DisplayWaitTimeUI, new WaitTimeActionClass(funcTime, func));

    public static void DisplayWaitUI() => Raise(AppMsg.UI_DisplayWaitUI);

    public static void HideWaitUI() => Raise(AppMsg.UI_HideWaitUI);

    public static void ShowTipsUI(string text) => Raise(AppMsg.UI_ShowTipsUI, text);

    /// <summary>The dialog gets its texts and both actions in one <see cref="AffirmUIInfo"/>.</summary>
    public static void ShowAffirmUI(string? contentInfo, string? affirmInfo, string? cancelInfo, Action? affirmFunc, Action? cancelFunc) =>
        Raise(AppMsg.UI_ShowAffirmUI, new AffirmUIInfo(contentInfo, affirmInfo, cancelInfo, affirmFunc, cancelFunc));

    public static void ShowPlatformTipsUI(string text) => Raise(AppMsg.UI_ShowPlatformTipsUI, text);

    private static void RaiseHideLoadingUI() => Raise(AppMsg.UI_HideLoadingUI);

    private static void Raise(uint msgId, object? param = null) => AppDispatcher.Instance.Dispatch(msgId, param);
}
