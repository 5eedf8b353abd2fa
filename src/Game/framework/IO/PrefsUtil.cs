using Engine;

namespace Quenzar;

/// <summary>
/// Typed access to the preference store. Booleans are stored as 1 (true) and 2 (false), objects as their
/// compact JSON. Every read and write logs one line; values of sensitive keys are masked in it.
/// </summary>
public static class PrefsUtil
{
    private const int StoredTrue = 1;
    private const int StoredFalse = 2;

    public static void WriteInt(string key, int data)
    {
        PreferenceStore.SetInt(key, data);
        LogValue("[PrefsUtil WriteInt]Key: {0}\n{1}", key, data);
    }

    public static void WriteBool(string key, bool data)
    {
        PreferenceStore.SetInt(key, data ? StoredTrue : StoredFalse);
        LogValue("[PrefsUtil WriteBool]Key: {0}\n{1}", key, data);
    }

    public static void WriteString(string key, string data)
    {
        PreferenceStore.SetString(key, data);
        LogValue("[PrefsUtil WriteString]Key: {0}\n{1}", key, data);
    }

    public static void WriteObject(string key, object? data)
    {
        var json = SerializeUtil.ToJson(data);
        PreferenceStore.SetString(key, json);
        LogValue("[PrefsUtil WriteObject]Key: {0}\n{1}", key, json);
    }

    public static int ReadInt(string key, int defaultValue)
    {
        var value = PreferenceStore.GetInt(key, defaultValue);
        LogValue("[PrefsUtil ReadInt]Key: {0}\n{1}", key, value);
        return value;
    }

    public static bool ReadBool(string key, bool defaultValue)
    {
        if (!PreferenceStore.HasKey(key))
        {
            return defaultValue;
        }

        // Only a stored 1 is true: 2, 0 (a key holding no integer) and anything else are false.
        var value = PreferenceStore.GetInt(key, 0) == StoredTrue;
        LogValue("[PrefsUtil ReadBool]Key: {0}\n{1}", key, value);
        return value;
    }

    public static string ReadString(string key)
    {
        var value = PreferenceStore.GetString(key, string.Empty);
        LogValue("[PrefsUtil ReadString]Key: {0}\n{1}", key, value);
        return value;
    }

    /// <summary>The stored JSON read into T; null when the key is absent or empty. A malformed text is an error.</summary>
    public static T? ReadObject<T>(string key)
        where T : class
    {
        if (!PreferenceStore.HasKey(key))
        {
            LogUtil.LogFormat("[PrefsUtil ReadObject]Key: {0}, Not Has Key", key);
            return null;
        }

        var json = PreferenceStore.GetString(key, string.Empty);
        if (json.Length == 0)
        {
            LogUtil.LogFormat("[PrefsUtil ReadObject]Key: {0}, Data Is Null", key);
            return null;
        }

        LogValue("[PrefsUtil ReadObject]Key: {0}\n{1}", key, json);
        return SerializeUtil.ToObject<T>(json);
    }

    public static bool HasKey(string key) => PreferenceStore.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (PreferenceStore.HasKey(key))
        {
            PreferenceStore.DeleteKey(key);
        }
    }

    private static void LogValue(string format, string key, object value) =>
        LogUtil.LogFormat(format, key, LogMask.IsSensitiveKey(key) ? LogMask.Masked : value);
}
