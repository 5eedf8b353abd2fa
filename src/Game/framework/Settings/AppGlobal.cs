namespace Quenzar;

/// <summary>Two application-wide flags of the game's progress.</summary>
public static class AppGlobal
{
    /// <summary>True once a login completed; false again when a connect or reconnect starts.</summary>
    public static bool IsLoginSucceed;

    /// <summary>True once the main scene started the game.</summary>
    public static bool IsGameStart;

    static AppGlobal() => GlobalState.Register(typeof(AppGlobal), GlobalStateStage.QuitFlags, static () => (IsLoginSucceed, IsGameStart) = (false, false));
}
