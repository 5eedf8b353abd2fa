namespace Quenzar;

/// <summary>The entry into the game's first logical scene, and the restart and quit requests.</summary>
public sealed class GameMgr : BaseMgr<GameMgr>
{
    /// <summary>Hands over to the logical scenes (the scene manager owns scene 0); installed by the start-up's <c>GameHooks</c>.</summary>
    public static Action? InitialMainHook { get; set; }

    /// <summary>Switches back to scene 0 after a restart; installed by <c>GameHooks</c>.</summary>
    public static Action? EnterMainHook { get; set; }

    /// <summary>The application object's restart; installed by <c>GameHooks</c>.</summary>
    public static Action? RestartHook { get; set; }

    /// <summary>The application object's quit; installed by <c>GameHooks</c>.</summary>
    public static Action? QuitHook { get; set; }

    public void InitialMain()
    {
        LogUtil.Log("[GameMgr]InitialMain");
        InitialMainHook?.Invoke();
    }

    public void EnterMain()
    {
        LogUtil.Log("[GameMgr]EnterMain");
        EnterMainHook?.Invoke();
    }

    public void RestartGame()
    {
        LogUtil.Log("[GameMgr]RestartGame");
        RestartHook?.Invoke();
    }

    public void QuitGame()
    {
        LogUtil.Log("[GameMgr]QuitGame");
        QuitHook?.Invoke();
    }
}
