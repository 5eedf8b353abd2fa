/*
 * Starts the application at its entry point and checks the wiring that the start leaves behind.
 * Controllers are looked up by name in the module manager, and the static accessors must return
 * those same objects rather than second instances. The last step dispatches an application message
 * and looks for its log line, which shows that a listener is attached.
 */
using Game.Tests.Entry;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>The application services as the start-up wires them.</summary>
[Collection("Engine")]
public sealed class AppServicesStartTests
{
    private static readonly string[] Controllers =
        ["ZephStatisticCtrl", "HeartBeatCtrl", "InfoCtrl", "LoginCtrl", "StatisticCtrl", "UserSessionCtrl", "ChannelMsg_CommonCtrl", "GpCardCtrl"];

    [Fact]
    public void TheStartUpRegistersTheControllersByNameAndTheFacadeListens()
    {
        using var entry = EntryEngine.FromEntry();

        Assert.All(Controllers, name => Assert.NotNull(ModuleMgr.Instance.GetCtrl(name)));
        Assert.Same(ModuleMgr.Instance.GetCtrl("ZephStatisticCtrl"), ZephStatisticCtrl.instance);
        Assert.Same(ModuleMgr.Instance.GetCtrl("StatisticCtrl"), StatisticCtrl.Instance);
        Assert.Same(ModuleMgr.Instance.GetCtrl("UserSessionCtrl"), UserSessionCtrl.Instance);
        Assert.Same(ModuleMgr.Instance.GetCtrl("GpCardCtrl"), GpCardCtrl.instance);
        Assert.Equal(new Engine.Color(1, 1, 1, 0.5019608f), ColorConst.HalfWhite);
        // The index is zero-based, so the channel manager is twentieth. Inserting a manager ahead
        // of it changes this number.
        Assert.Equal(19, GlobalMgr.Instance.AllMgr.ToList().IndexOf(ChannelMgr.Instance));

        AppDispatcher.Instance.Dispatch(AppMsg.UI_ShowPlatformTipsUI, "Saved");

        Assert.Contains("[Channel]消息框:Saved", entry.Log.Infos);
    }
}
