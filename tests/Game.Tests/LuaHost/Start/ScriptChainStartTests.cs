/*
 * Runs the script host for two frames and checks that the crash reporter was started with the
 * configured id and the device identifier as user, while channel and version stay null.
 */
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
        fixture.Settings.CrashReporterAppId = "script-app-id";
        string? device = null;
        CrashReporterSetup? started = null;
        // Both values are read during the run, for comparison after it.
        fixture.RunWhileAlive = () => (device, started) = (DeviceConst.DeviceIdentifier, CrashReporterSDK.Started);

        fixture.Run(frames: 2);

        Assert.Equal("script-app-id", started?.AppId);
        Assert.Equal((null, null, device), (started?.ChannelName, started?.AppVersion, started?.User));
    }
}
