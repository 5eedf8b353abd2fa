/*
 * Loads the server's settings from JSON into a mutable object, whose key and vector
 * ServerOptions.LoadSettings may then replace. A property missing from the file keeps its initial
 * value, such as 1000 for the exchange rate.
 */
using System.Text.Json;

namespace GameServer;

/// <summary>The server's settings file: development values for the local game server.</summary>
public sealed class ServerSettings
{
    public string AesKey { get; set; } = string.Empty;

    public string AesIv { get; set; } = string.Empty;

    public string PackageName { get; set; } = string.Empty;

    public double GiftsCreditExchangeRate { get; set; } = 1000;

    public int StartCredit { get; set; }

    public double StartUsd { get; set; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "gameserver.settings.json");

    public static ServerSettings Load(string path)
    {
        // Only a file holding the JSON literal null reaches this exception; a zero-length file
        // already fails in Deserialize with a JsonException.
        var settings = JsonSerializer.Deserialize<ServerSettings>(File.ReadAllText(path), JsonOptions)
            ?? throw new InvalidDataException($"Settings file {path} is empty.");
        return settings;
    }

    internal static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };
}
