namespace Quenzar;

/// <summary>
/// Preference keys whose values never appear in a log line: ids of the player or the device, and any key
/// whose name says it holds a credential or personal data. Owners of such keys may add theirs.
/// </summary>
public static class SensitivePrefsKeys
{
    /// <summary>Stands in for the value; it tells nothing about the value's length.</summary>
    public const string Mask = "******";

    private static readonly string[] SensitiveWords = ["token", "password", "secret", "receipt", "email", "phone"];

    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal)
    {
        "LoginCtrl_localUid",
        "Channel_newAidTest",
    };

    public static void Add(string key)
    {
        lock (Keys)
        {
            Keys.Add(key);
        }
    }

    public static bool IsSensitive(string key)
    {
        lock (Keys)
        {
            if (Keys.Contains(key))
            {
                return true;
            }
        }

        return SensitiveWords.Any(word => key.Contains(word, StringComparison.OrdinalIgnoreCase));
    }
}
