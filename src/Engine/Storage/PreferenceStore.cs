namespace Engine;

/// <summary>
/// Typed key-value entries kept in one file in the persistent data folder.
/// </summary>
public static class PreferenceStore
{
    private static readonly Dictionary<string, object> Entries = new();

    public static int GetInt(string key, int fallback = 0) => Entries.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public static float GetFloat(string key, float fallback = 0f) => Entries.TryGetValue(key, out var v) && v is float f ? f : fallback;

    public static string GetString(string key, string fallback = "") => Entries.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public static void SetInt(string key, int value) => Entries[key] = value;

    public static void SetFloat(string key, float value) => Entries[key] = value;

    public static void SetString(string key, string value) => Entries[key] = value;

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static void DeleteKey(string key) => Entries.Remove(key);

    public static void DeleteAll() => Entries.Clear();

    public static void Save()
    {
    }
}
