namespace Quenzar;

/// <summary>
/// How the folders under the script host reach it: they may not name it, so the start-up installs these
/// (<c>GameHooks</c>). Until then there is no host and its log takes nothing.
/// </summary>
public static class ScriptHostHook
{
    /// <summary>The Lua state manager registered as "LuaScriptMgr" in the script facade, looked up at each call.</summary>
    public static Func<IScriptHost?>? Find { get; set; }

    /// <summary>Writes a normal line to the script host's file log (and once to the engine output).</summary>
    public static Action<string>? Log { get; set; }

    /// <summary>The host as <see cref="Find"/> answers now; none while the hook is unset.</summary>
    public static IScriptHost? Current => Find?.Invoke();
}
