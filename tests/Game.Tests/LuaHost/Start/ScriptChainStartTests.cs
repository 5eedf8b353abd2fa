using LuaHost;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class ScriptChainStartTests
{
    [Fact]
    public void TheScriptChainSwitchesTheCrashReporterOnWithItsIdAndTheDeviceAsUser()
    {
        using var fixture = new ScriptHostFixture();
        LuaHostSettings.Current.CrashReporterAppId = "script-app-id";
        string? device = null;
        fixture.RunWhileAlive = () => device = DeviceConst.DeviceIdentifier;

        try
        {
            fixture.Run(frames: 2);

            Assert.Equal("script-app-id", CrashReporterSDK.Started?.AppId);
            Assert.Equal((null, null, device), (CrashReporterSDK.Started?.ChannelName, CrashReporterSDK.Started?.AppVersion, CrashReporterSDK.Started?.User));
        }
        finally
        {
            Quenzar.GlobalState.ResetAll();
        }
    }
}
