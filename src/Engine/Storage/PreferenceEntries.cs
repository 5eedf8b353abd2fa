using Newtonsoft.Json;

namespace Engine;

/// <summary>The store's entries by kind; a key holds one kind at a time, so setting it drops the others.</summary>
internal sealed class PreferenceEntries
{
    [JsonProperty("ints")]
    public Dictionary<string, int> Ints { get; init; } = new(StringComparer.Ordinal);

    [JsonProperty("floats")]
    public Dictionary<string, float> Floats { get; init; } = new(StringComparer.Ordinal);

    [JsonProperty("strings")]
    public Dictionary<string, string> Strings { get; init; } = new(StringComparer.Ordinal);

    public void Set<T>(Dictionary<string, T> kind, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Remove(key);
        kind[key] = value;
    }

    public bool Contains(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    public void Remove(string key)
    {
        Ints.Remove(key);
        Floats.Remove(key);
        Strings.Remove(key);
    }

    public void Clear()
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
    }
}
