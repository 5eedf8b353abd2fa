/*
 * Checks that the sample's classes are reachable from a Lua state and that starting the sample
 * twice from script keeps one controller.
 */
using Game.Tests.Support;
using Lua;
using LuaHost;
using Quenzar;
using QuenzarSample;

namespace Game.Tests.Sample;

[Collection("Engine")]
public sealed class SampleGameTests
{
    [Fact]
    public void ALuaStateTheHostMakesHasTheSamplesClassesAndItsStartRegistersTheControllerOnce()
    {
        using var bed = GameTestBed.With().Start();
        // Install comes before LuaExports.Register, which then puts the sample's classes into the
        // new state.
        SampleGame.Install();
        using var lua = new LuaState();
        LuaExports.Register(lua);

        // The variable first is a Lua global, so the next chunk can still read it.
        lua.DoString("SampleGame.Start() first = CheckInCtrl.instance SampleGame.Start()", "test");

        Assert.Equal(true, lua.DoString("return first == CheckInCtrl.instance and first ~= nil", "test")[0]);
        // Lua numbers arrive as double, hence the d suffix.
        Assert.Equal(900002d, lua.DoString("return SampleMsg.CheckIn_Refused", "test")[0]);
        Assert.Same(CheckInCtrl.instance, ModuleMgr.Instance.GetCtrl(CheckInCtrl.CtrlName));
        ModuleMgr.Instance.DisposeAllCtrl();
        // Disposing through the module manager also has to clear the static instance.
        Assert.Null(CheckInCtrl.instance);
    }
}
