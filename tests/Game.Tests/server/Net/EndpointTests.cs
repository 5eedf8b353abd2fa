/*
 * Checks that NetConst.AfterInit derives the WebSocket address, asset root and server list from
 * the channel type and the project settings. LocalDebug takes the test socket, while NetCheck and
 * NetRelease share the normal one and differ only in their asset folder and server list.
 */
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Net;

[Collection("Engine")]
public sealed class EndpointTests
{
    [Theory]
    [InlineData(ChannelType.LocalDebug, "wss://game.test/8056/", "https://game.test/assets/debug/", "https://game.test/serverlist/debug.json")]
    [InlineData(ChannelType.NetCheck, "wss://game.test/8006/", "https://game.test/assets/check/", "https://game.test/serverlist/check.json")]
    [InlineData(ChannelType.NetRelease, "wss://game.test/8006/", "https://game.test/assets/release/", "https://game.test/serverlist/release.json")]
    public void TheChannelTypeChoosesTheWebsocketTheAssetRootAndTheServerList(ChannelType type, string websocket, string assets, string serverList)
    {
        // These settings are static and outlive the test, so they are copied here and written back
        // in the finally block even when an assertion fails.
        var saved = (AppProjectInfo.WebSocketUrl, AppProjectInfo.WebSocketTestUrl, AppProjectInfo.Domain, AppConst.ChannelType,
            NetConst.WebSocketUrl, NetConst.AssetsWebUrl, NetConst.LoginWebUrl, NetConst.WebSocketUrlOverride);
        try
        {
            AppProjectInfo.WebSocketUrl = "wss://game.test/8006/";
            AppProjectInfo.WebSocketTestUrl = "wss://game.test/8056/";
            AppProjectInfo.Domain = "game.test";
            AppConst.ChannelType = type;
            // Cleared so that the result depends on the channel type alone.
            NetConst.WebSocketUrlOverride = null;

            NetConst.AfterInit();

            Assert.Equal((websocket, assets, serverList), (NetConst.WebSocketUrl, NetConst.AssetsWebUrl, NetConst.LoginWebUrl));
        }
        finally
        {
            (AppProjectInfo.WebSocketUrl, AppProjectInfo.WebSocketTestUrl, AppProjectInfo.Domain, AppConst.ChannelType,
                NetConst.WebSocketUrl, NetConst.AssetsWebUrl, NetConst.LoginWebUrl, NetConst.WebSocketUrlOverride) = saved;
            // These two are not in the saved tuple. They are rebuilt from the AppProjectInfo
            // values, so this must come after the tuple has been restored.
            NetConst.WebSocketReleaseUrl = AppProjectInfo.WebSocketUrl;
            NetConst.WebSocketTestUrl = AppProjectInfo.WebSocketTestUrl;
        }
    }
}
