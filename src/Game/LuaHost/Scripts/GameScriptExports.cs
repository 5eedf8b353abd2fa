using Lua;

namespace LuaHost;

/// <summary>
/// The game's own classes for the scripts, beside the host's. A game's C# side adds its registration from a
/// [BeforeFirstScene] method, so that the host names none of the game's code; each Lua state the host makes
/// (a restart's too) runs every registration once, after the host's own classes, in the order they were added.
/// </summary>
public static class GameScriptExports
{
    private static readonly List<Action<LuaState>> Registrations = [];

    /// <summary>Adds a registration; the same one added again is kept once.</summary>
    public static void Add(Action<LuaState> register)
    {
        if (!Registrations.Contains(register))
        {
            Registrations.Add(register);
        }
    }

    internal static void RegisterAll(LuaState lua)
    {
        foreach (var register in Registrations)
        {
            register(lua);
        }
    }
}
