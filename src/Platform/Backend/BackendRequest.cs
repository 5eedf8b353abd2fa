using System.Text.Json;

namespace Platform.Backend;

/// <summary>One request of the backend service: the call's name and the fields of its body.</summary>
public sealed class BackendRequest(string api, IReadOnlyDictionary<string, object?> body)
{
    public string Api { get; } = api;

    public IReadOnlyDictionary<string, object?> Body { get; } = body;

    /// <summary>The body as the service receives it.</summary>
    public string BodyJson => JsonSerializer.Serialize(Body);
}
