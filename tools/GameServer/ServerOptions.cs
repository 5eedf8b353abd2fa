using System.Globalization;

namespace GameServer;

/// <summary>
/// Command-line options. Ports 0 mean "choose a free one". On the command line the ports default to the
/// development ports that the client's committed product settings point at.
/// </summary>
public sealed class ServerOptions
{
    public const int DevelopmentPort = 8765;

    public const int DevelopmentTlsPort = 8766;

    public int Port { get; set; }

    public int TlsPort { get; set; }

    public string? PortFile { get; set; }

    public string DataDir { get; set; } = Path.Combine(Environment.CurrentDirectory, "gameserver-data");

    public string SettingsPath { get; set; } = ServerSettings.DefaultPath;

    /// <summary>The folder served under "/assets/": the framework's update files by channel ("debug/", "check/", "release/"). Null: "assets" in the data folder.</summary>
    public string? AssetsDir { get; set; }

    public string AssetsFolder => AssetsDir ?? Path.Combine(DataDir, "assets");

    public string? AesKey { get; set; }

    public string? AesIv { get; set; }

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions { Port = DevelopmentPort, TlsPort = DevelopmentTlsPort };
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"Option {args[i]} needs a value.");
            switch (args[i])
            {
                case "--port": options.Port = ParsePort(value); break;
                case "--tls-port": options.TlsPort = ParsePort(value); break;
                case "--port-file": options.PortFile = value; break;
                case "--data-dir": options.DataDir = Path.GetFullPath(value); break;
                case "--settings": options.SettingsPath = Path.GetFullPath(value); break;
                case "--assets-dir": options.AssetsDir = Path.GetFullPath(value); break;
                case "--aes-key": options.AesKey = value; break;
                case "--aes-iv": options.AesIv = value; break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }

            i++;
        }

        return options;
    }

    /// <summary>The settings file with the key and vector given on the command line put in.</summary>
    public ServerSettings LoadSettings()
    {
        var settings = ServerSettings.Load(SettingsPath);
        settings.AesKey = AesKey ?? settings.AesKey;
        settings.AesIv = AesIv ?? settings.AesIv;
        return settings;
    }

    private static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
            ? port
            : throw new ArgumentException($"Not a port: {text}.");
}
