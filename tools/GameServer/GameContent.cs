using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// The operation configuration and the game settings that the login answer ships, each with the hash that
/// lets a returning client keep its cached copy. Hashes are hex, so they are safe as file names.
/// </summary>
public sealed class GameContent
{
    public GameContent(string folder)
    {
        Conf = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "conf.json")))!.AsObject();
        ConfHash = Hash(Conf.ToJsonString());
        SettingsJson = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "game-settings.json")))!.ToJsonString();
        SettingsHash = Hash(SettingsJson);
        SettingsZip = Convert.ToBase64String(Zlib(Encoding.UTF8.GetBytes(SettingsJson)));
    }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    public JsonObject Conf { get; }

    public string ConfHash { get; }

    public string SettingsJson { get; }

    public string SettingsHash { get; }

    /// <summary>Base64 of the zlib stream of the settings JSON, as sent inline.</summary>
    public string SettingsZip { get; }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];

    private static byte[] Zlib(byte[] data)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal))
        {
            zlib.Write(data);
        }

        return output.ToArray();
    }
}
