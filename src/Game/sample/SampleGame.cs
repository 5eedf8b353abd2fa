using Engine;
using Lua;
using LuaHost;
using Quenzar;

namespace QuenzarSample;

/// <summary>
/// The sample game's C# side, beside the sample scripts (scripts/); nothing of the framework names it. Its
/// classes reach the scripts through the host's game exports, added before the first scene; the scripts'
/// start calls <see cref="Start"/>, which registers the sample's controllers with the module manager, where
/// the application's own controllers are.
/// </summary>
public static class SampleGame
{
    /// <summary>Adds the sample's classes to every Lua state the host makes.</summary>
    [BeforeFirstScene]
    public static void Install() => GameScriptExports.Add(Register);

    /// <summary>Registers the sample's controllers; again after a restart, which disposed them, and only then.</summary>
    public static void Start()
    {
        if (CheckInCtrl.instance is null)
        {
            ModuleMgr.Instance.AddCtrl(CheckInCtrl.CtrlName, new CheckInCtrl());
        }
    }

    private static void Register(LuaState lua)
    {
        lua.Register(typeof(SampleGame));
        lua.Register(typeof(SampleMsg));
        lua.Register<CheckInCtrl>();
    }
}
