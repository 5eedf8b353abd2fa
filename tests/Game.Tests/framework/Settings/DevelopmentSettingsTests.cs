/*
 * Loads the client's committed settings and the local game server's settings file from the
 * repository and requires the cipher values and package name to be equal, because a change to one
 * file without the other would leave the two sides with different values.
 */
using System.Text.Json;
using Quenzar;

namespace Game.Tests.Framework;

public sealed class DevelopmentSettingsTests
{
    [Fact]
    public void TheClientDevelopmentSettingsMatchTheLocalGameServer()
    {
        var root = Repository.Root();
        var client = ProductSettings.LoadFile(Path.Combine(root, "content", "Resources", ProductSettings.ResourceFile));
        using var server = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "tools", "GameServer", "gameserver.settings.json")));
        var serverSettings = server.RootElement;

        Assert.Equal(serverSettings.GetProperty("aesKey").GetString(), client.AESKey);
        Assert.Equal(serverSettings.GetProperty("aesIv").GetString(), client.AESIVector);
        Assert.Equal(serverSettings.GetProperty("packageName").GetString(), client.PackageName);
        // The server file is not consulted for these two addresses, so moving a port means
        // changing this test as well.
        Assert.Equal(new Uri("ws://127.0.0.1:8765/8056/"), new Uri(client.WebSocketTestUrl));
        Assert.Equal(new Uri("wss://127.0.0.1:8766/8006/"), new Uri(client.WebSocketUrl));
    }
}
