using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>A server-to-client envelope: "type", "err", "data".</summary>
public sealed record ServerMessage(string Type, string? Err, JsonNode? Data)
{
    public string ToJson() =>
        new JsonObject { ["type"] = Type, ["err"] = Err, ["data"] = Data?.DeepClone() }.ToJsonString();
}

/// <summary>A client envelope as received: its "type" and "data".</summary>
public sealed record ClientMessage(string Type, JsonNode? Data)
{
    /// <summary>The envelope of a received text, or null when it is not a JSON object with a text "type".</summary>
    public static ClientMessage? Parse(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject envelope && envelope["type"] is JsonValue name && name.TryGetValue(out string? type)
                ? new ClientMessage(type, envelope["data"])
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}

/// <summary>Sample payloads of the server messages, from the data folder shipped with the server.</summary>
public sealed class SampleAnswers
{
    private readonly JsonObject samples;

    public SampleAnswers(string path)
    {
        samples = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new InvalidDataException($"{path} is not a JSON object.");
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", "answers.json");

    public bool Has(string type) => samples.ContainsKey(type);

    public ServerMessage For(string type)
    {
        var sample = samples[type] ?? throw new KeyNotFoundException($"No sample for {type}.");
        return new ServerMessage(type, (string?)sample["err"] ?? string.Empty, sample["data"]?.DeepClone());
    }
}
