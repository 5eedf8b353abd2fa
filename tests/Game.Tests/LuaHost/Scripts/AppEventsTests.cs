/*
 * Raises credit updates from C# and counts them in a Lua listener, to show that a script hears an
 * update only while its listener is attached. The exports must be registered before the script
 * names AppEvents or ModelMsg.
 */
using Game.Tests.Support;
using Lua;
using LuaHost;
using ProjectApp;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class AppEventsTests
{
    [Fact]
    public void AScriptHearsEachCreditUpdateUntilItRemovesItsListener()
    {
        using var bed = GameTestBed.With().Start();
        using var lua = new LuaState();
        LuaExports.Register(lua);
        lua.DoString(
            """
            heard = 0
            listener = AppEvents.AddModelListener(ModelMsg.Database_UpdateCredit, function() heard = heard + 1 end)
            """,
            "test");

        PreferencesMgr.Instance.UpdateCredit(42);
        PreferencesMgr.Instance.UpdateCredit(43);
        // From here an update must leave heard at 2.
        lua.DoString("listener:Remove()", "test");
        PreferencesMgr.Instance.UpdateCredit(44);

        Assert.Equal(2d, lua.DoString("return heard", "test")[0]);
        Assert.Equal(2d, lua.DoString("return ModelMsg.Database_UpdateCredit", "test")[0]);
    }
}
