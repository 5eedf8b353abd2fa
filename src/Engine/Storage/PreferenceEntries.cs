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

    /// <summary>Sets the key to the value; false when it held that value already, so nothing changed.</summary>
    public bool Set<T>(Dictionary<string, T> kind, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (kind.TryGetValue(key, out var held) && EqualityComparer<T>.Default.Equals(held, value))
        {
            return false;
        }

        Remove(key);
        kind[key] = value;
        return true;
    }

    public bool Contains(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>Removes the key of whatever kind; false when there was none.</summary>
    public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    /// <summary>Removes every entry; false when there was none.</summary>
    public bool Clear()
    {
        var any = Ints.Count + Floats.Count + Strings.Count > 0;
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        return any;
    }
}
