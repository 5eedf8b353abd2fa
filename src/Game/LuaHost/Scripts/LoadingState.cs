using Engine;
using Quenzar;

namespace LuaHost;

/// <summary>
/// Where the loading screen stands, as the application last asked for it (AppMsg 200 to 204). The first
/// loading messages come before the scripts run, so a script's loading screen starts from this and then
/// follows the messages itself.
/// </summary>
public static class LoadingState
{
    private const int Complete = 100;

    private static readonly AppDispatcher.OnEvent OnDisplay = _ => Visible = true;
    private static readonly AppDispatcher.OnEvent OnHide = _ => Visible = false;
    private static readonly AppDispatcher.OnEvent OnInfo = param => Info = param as string ?? "";
    private static readonly AppDispatcher.OnEvent OnProgress = param => Progress = param is int percent ? Math.Clamp(percent, 0, Complete) : Progress;
    private static readonly AppDispatcher.OnEvent OnComplete = _ => Progress = Complete;

    public static bool Visible { get; private set; }

    public static string Info { get; private set; } = "";

    /// <summary>Percent, 0 to 100.</summary>
    public static int Progress { get; private set; }

    static LoadingState() => Quenzar.GlobalState.Register(typeof(LoadingState), Quenzar.GlobalStateStage.QuitFlags, static () => (Visible, Info, Progress) = (false, "", 0));

    public static bool IsComplete => Progress >= Complete;

    /// <summary>
    /// Listens from before the first scene; the script host calls it again when it makes a Lua state, since a
    /// restart empties the dispatchers. Calling it twice keeps one listener of each.
    /// </summary>
    [BeforeFirstScene]
    public static void Track()
    {
        (uint Id, AppDispatcher.OnEvent Listener)[] listeners =
        [
            (AppMsg.UI_DisplayLoadingUI, OnDisplay),
            (AppMsg.UI_HideLoadingUI, OnHide),
            (AppMsg.UI_SetLoadingUIInfo, OnInfo),
            (AppMsg.UI_SetLoadingUIProgress, OnProgress),
            (AppMsg.UI_LoadingUIProgressComplete, OnComplete),
        ];
        var app = AppDispatcher.Instance;
        foreach (var (id, listener) in listeners)
        {
            app.RemoveListener(id, listener);
            app.AddListener(id, listener);
        }
    }
}
